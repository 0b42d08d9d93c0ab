using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>
/// Puts the chosen officer into the garage: the man or the woman (<see cref="Config.isMan"/>), carrying the car
/// zone (<see cref="checkCar"/>), followed by the garage camera. Runs when the garage walk is switched on.
/// </summary>
public sealed class SelectCharacter : Behaviour
{
    public GameObject Man, Girl;
    /// <summary>The object of the garage's car zone; it walks with the officer.</summary>
    public GameObject checkCar;
    /// <summary>The garage camera's object, switched on with the officer.</summary>
    public GameObject cam;
    public GameObject selected;

    protected override void Awake()
    {
        selected = Config.isMan ? Man : Girl;
        var other = Config.isMan ? Girl : Man;
        if (other != null) other.SetActive(false);
        if (selected == null) { Log.Error("SelectCharacter: the chosen officer is missing"); return; }
        if (checkCar != null)
        {
            checkCar.transform.SetParent(selected.transform, false);
            checkCar.transform.localPosition = Vector3.Zero;
        }
        if (cam != null) cam.SetActive(true);
        selected.SetActive(true);
    }
}
