using System.Numerics;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>
/// The police car's siren: a looping siren sound heard at full volume everywhere, and the two halves of the
/// light bar, which brighten and spin while <see cref="PLAYSIREN"/> is on and fade out where they stand when off.
/// </summary>
public sealed class carControl : Behaviour
{
    /// <summary>Brightness change per second: a lamp goes from dark to full in a tenth of a second.</summary>
    const float FadeRate = 10f;
    /// <summary>Degrees per second about each lamp's own up axis.</summary>
    const float SpinRate = 300f;

    public lights[] leftFlashGroup = Array.Empty<lights>();
    public lights[] rightFlashGroup = Array.Empty<lights>();
    public AudioClip sirenSound;
    AudioSource sirenAudio;
    public bool PLAYSIREN;

    /// <summary>The source the siren plays on (created at start).</summary>
    public AudioSource SirenAudio => sirenAudio;

    protected override void Start()
    {
        sirenAudio = gameObject.AddComponent<AudioSource>();
        sirenAudio.loop = true;
        sirenAudio.clip = sirenSound;
        sirenAudio.volume = 1f;
        // Not positional: the player hears the siren the same from every camera.
        sirenAudio.spatialBlend = 0f;
        if (sirenSound == null) Log.Warning($"carControl: \"{name}\" has no siren sound; the light bar works silently");
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (PLAYSIREN)
        {
            if (!sirenAudio.isPlaying)
            {
                if (sirenAudio.clip != null) sirenAudio.Play();
            }
            Step(leftFlashGroup, FadeRate * dt, SpinRate * dt);
            Step(rightFlashGroup, FadeRate * dt, SpinRate * dt);
        }
        else
        {
            if (sirenAudio.isPlaying) sirenAudio.Stop();
            Step(leftFlashGroup, -FadeRate * dt, 0f);
            Step(rightFlashGroup, -FadeRate * dt, 0f);
        }
    }

    static void Step(lights[] group, float fade, float spinDegrees)
    {
        if (group == null) return;
        for (int i = 0; i < group.Length; i++)
        {
            var lamp = group[i];
            if (lamp == null) continue;
            lamp.lightIntensity = Math.Clamp(lamp.lightIntensity + fade, 0f, 1f);
            if (spinDegrees != 0f)
                lamp.transform.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, spinDegrees * Mathx.Deg2Rad);
        }
    }
}
