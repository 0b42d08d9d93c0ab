using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Game;

/// <summary>
/// Points the colour picker at the paint of the car the menu shows now: the material of its part named
/// <see cref="paintPart"/>, found again whenever the menu swaps the car.
/// </summary>
public sealed class ShownCarPaint : Behaviour
{
    public menu garageMenu;
    public colorpicker picker;
    public string paintPart = "Body";

    [NonCloned] GameObject lastCar;

    protected override void Update()
    {
        if (garageMenu == null || picker == null) return;
        var car = garageMenu.car;
        if (car == lastCar) return;
        lastCar = car;
        if (car == null) return;
        var part = car.transform.FindDeep(paintPart);
        var renderer = part != null ? part.GetComponent<MeshRenderer>() : null;
        if (renderer == null) { Log.Warning($"showroom: the car \"{car.name}\" has no \"{paintPart}\" to paint"); return; }
        picker.changedMaterial = renderer.sharedMaterial;
    }
}
