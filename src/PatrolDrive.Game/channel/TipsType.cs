namespace PatrolDrive.Game;

/// <summary>The assists a rewarded video pays for in a map.</summary>
public enum TipsType { refuel = 1, collision = 2, reset = 3, view = 4 }
