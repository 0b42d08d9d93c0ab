using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;

namespace PatrolDrive.Game;

/// <summary>
/// The garage zone the walking officer carries: walking up to a parked car (a trigger tagged "Car" named "Car1" …
/// "Car11") makes it the chosen car and shows its prompt; walking away hides the prompt again.
/// </summary>
public sealed class checkCar : Behaviour
{
    public const string CarTag = "Car";
    public const int Cars = 11;

    /// <summary>Shown while a car is in the zone.</summary>
    public GameObject enter;
    /// <summary>Hidden when the paint screen opens.</summary>
    public GameObject painto;
    /// <summary>The garage's paint screen.</summary>
    public ImageSaver painter;

    static readonly string[] names = Enumerable.Range(1, Cars).Select(i => "Car" + i).ToArray();

    /// <summary>The car index 0 … 10 a zone's name stands for, or -1 ("Car1" is not "Car10", "car7" is no car).</summary>
    public static int CarIndexOf(string name)
    {
        for (int i = 0; i < names.Length; i++)
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The paint button: opens the paint screen for the chosen car; the button's hint stops for good.</summary>
    public void goPaint()
    {
        if (painto != null) painto.SetActive(false);
        Engine.Storage.Prefs.SetInt(AnimaPaint.ClickedKey, 1);
        if (painter == null) { Log.Warning("garage: there is no paint screen to open"); return; }
        painter.GoPaint(Config.car);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag != CarTag) return;
        int index = CarIndexOf(other.gameObject.name);
        if (index >= 0) Config.car = index;
        if (enter != null) enter.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.tag != CarTag) return;
        if (enter != null) enter.SetActive(false);
    }
}
