using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;
using PatrolDrive.Packages;

namespace PatrolDrive.Game;

/// <summary>A small dial: a radial bar up to <see cref="maxKmh"/> and the speed in whole km/h.</summary>
public sealed class Speedometer : Behaviour
{
    public PoliceCarController car;
    public Image dial;
    public Text readout;
    public float maxKmh = 220f;

    // The readouts are made once, so showing a new speed allocates nothing.
    static readonly string[] numbers = Enumerable.Range(0, 400).Select(i => i.ToString()).ToArray();
    int shown = -1;

    protected override void Update()
    {
        float kmh = car == null ? 0f : car.speedKmh;
        if (dial != null) dial.fillAmount = Math.Clamp(kmh / maxKmh, 0f, 1f);
        int n = Math.Clamp((int)(kmh + 0.5f), 0, numbers.Length - 1);
        if (n == shown || readout == null) return;
        shown = n;
        readout.text = numbers[n];
    }
}
