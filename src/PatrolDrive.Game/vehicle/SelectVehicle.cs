using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>Shows the on-screen controls of a car or of a plane, whichever this vehicle is.</summary>
public sealed class SelectVehicle : Behaviour
{
    public bool isCar;
    public GameObject[] carControl = Array.Empty<GameObject>();
    public GameObject[] planeControl = Array.Empty<GameObject>();

    protected override void OnEnable() => selectControl();

    public void selectControl()
    {
        SetAll(carControl, isCar);
        SetAll(planeControl, !isCar);
    }

    static void SetAll(GameObject[] objects, bool active)
    {
        if (objects == null) return;
        foreach (var go in objects)
            if (go != null) go.SetActive(active);
    }
}
