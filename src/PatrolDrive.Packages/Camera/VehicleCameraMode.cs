/*
 * Names three camera views; an unassigned field holds ThirdPerson, value 0.
 */
namespace PatrolDrive.Packages;

public enum VehicleCameraMode { ThirdPerson, FirstPerson, TopDown }
