using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Rendering;

public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }

/// <summary>
/// The look of the whole scene: ambient light, fog, the sky gradient and the sun. Every scene starts from the
/// defaults (<see cref="Reset"/> runs when a scene is unloaded) and its builder sets its own values. The values
/// belong to the current runtime (see <see cref="RuntimeState{T}"/>).
/// </summary>
public static class RenderSettings
{
    sealed class Values
    {
        public Color ambientLight = new(0.35f, 0.37f, 0.42f);
        public float ambientIntensity = 1f;
        public bool fog;
        public FogMode fogMode = FogMode.Linear;
        public Color fogColor = new(0.5f, 0.5f, 0.5f);
        public float fogStartDistance, fogEndDistance = 300f, fogDensity = 0.01f;
        public Color skyTop = new(0.24f, 0.44f, 0.72f), skyHorizon = new(0.74f, 0.82f, 0.9f), skyGround = new(0.36f, 0.38f, 0.4f);
        public bool skyEnabled = true;
        public Light sun;
        public bool wireframe;
        public float flareStrength = 1f;

        public void CopyFrom(Values v)
        {
            ambientLight = v.ambientLight; ambientIntensity = v.ambientIntensity;
            fog = v.fog; fogMode = v.fogMode; fogColor = v.fogColor;
            fogStartDistance = v.fogStartDistance; fogEndDistance = v.fogEndDistance; fogDensity = v.fogDensity;
            skyTop = v.skyTop; skyHorizon = v.skyHorizon; skyGround = v.skyGround; skyEnabled = v.skyEnabled;
            sun = v.sun; wireframe = v.wireframe; flareStrength = v.flareStrength;
        }
    }

    static readonly Values defaults = new();
    static Values S => RuntimeState<Values>.Current;

    public static Color ambientLight { get => S.ambientLight; set => S.ambientLight = value; }
    public static float ambientIntensity { get => S.ambientIntensity; set => S.ambientIntensity = value; }
    public static bool fog { get => S.fog; set => S.fog = value; }
    public static FogMode fogMode { get => S.fogMode; set => S.fogMode = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }
    public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }
    public static float fogDensity { get => S.fogDensity; set => S.fogDensity = value; }
    /// <summary>Sky gradient: colour straight up, at the horizon and below it.</summary>
    public static Color skyTop { get => S.skyTop; set => S.skyTop = value; }
    public static Color skyHorizon { get => S.skyHorizon; set => S.skyHorizon = value; }
    public static Color skyGround { get => S.skyGround; set => S.skyGround = value; }
    /// <summary>Draws the sky for cameras that clear with <see cref="CameraClearFlags.Skybox"/>; off gives their background colour.</summary>
    public static bool skyEnabled { get => S.skyEnabled; set => S.skyEnabled = value; }
    /// <summary>The directional light that lights the scene; null means the brightest enabled directional light.</summary>
    public static Light sun { get => S.sun; set => S.sun = value; }
    /// <summary>Everything is drawn as lines while set (the viewer's wireframe switch turns it on around one camera).</summary>
    public static bool wireframe { get => S.wireframe; set => S.wireframe = value; }
    public static float flareStrength { get => S.flareStrength; set => S.flareStrength = value; }

    public static void Reset() => S.CopyFrom(defaults);

    /// <summary>A copy of the current runtime's settings, for <see cref="Restore"/>.</summary>
    internal static object Capture()
    {
        var copy = new Values();
        copy.CopyFrom(S);
        return copy;
    }

    internal static void Restore(object captured)
    {
        if (captured is Values v) S.CopyFrom(v);
    }
}
