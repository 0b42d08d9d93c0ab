using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Game;

/// <summary>
/// The street light behind the garage gates, and the street's sound: the light (and its bounce) grows with how
/// far the two gates are open, and the street's mixer is muffled by a low-pass cutoff of 5000 Hz per unit of
/// opening, never below 200 Hz, so a shut garage hears the street as a dull rumble.
/// </summary>
public sealed class street : Behaviour
{
    public const float CutoffPerOpening = 5000f, ShutCutoff = 200f;

    public AudioMixer streetMixer;
    public gate leftGate, rightGate;
    public float maxIntensity = 1f;
    public float maxBounce = 1f;
    public Light mainLight;
    public float openingFactor;
    public float lowPass;

    protected override void Start()
    {
        mainLight = GetComponent<Light>();
        if (mainLight == null) { Log.Warning($"street \"{gameObject.name}\" has no light to drive"); return; }
        mainLight.intensity = 0f;
        mainLight.bounceIntensity = 0f;
    }

    protected override void Update()
    {
        openingFactor = (leftGate != null ? leftGate.lightIntencity : 0f) + (rightGate != null ? rightGate.lightIntencity : 0f);
        if (mainLight != null)
        {
            mainLight.bounceIntensity = openingFactor * maxBounce;
            mainLight.intensity = maxIntensity * openingFactor;
        }
        lowPass = MathF.Max(openingFactor * CutoffPerOpening, ShutCutoff);
        streetMixer?.SetFloat(AudioMixer.LowPass, lowPass);
    }
}
