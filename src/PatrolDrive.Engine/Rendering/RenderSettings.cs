using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Rendering;

public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }

/// <summary>
/// The look of the whole scene: ambient light, fog, the sky gradient and the sun. Every scene starts from the
/// defaults (<see cref="Reset"/> runs when a scene is unloaded) and its builder sets its own values.
/// </summary>
public static class RenderSettings
{
    public static Color ambientLight;
    public static float ambientIntensity;
    public static bool fog;
    public static FogMode fogMode;
    public static Color fogColor;
    public static float fogStartDistance, fogEndDistance, fogDensity;
    /// <summary>Sky gradient: colour straight up, at the horizon and below it.</summary>
    public static Color skyTop, skyHorizon, skyGround;
    /// <summary>Draws the sky for cameras that clear with <see cref="CameraClearFlags.Skybox"/>; off gives their background colour.</summary>
    public static bool skyEnabled;
    /// <summary>The directional light that lights the scene; null means the brightest enabled directional light.</summary>
    public static Light sun;
    /// <summary>Everything is drawn as lines while set (the viewer's wireframe switch turns it on around one camera).</summary>
    public static bool wireframe;
    public static float flareStrength;

    static RenderSettings() => Reset();

    public static void Reset()
    {
        ambientLight = new Color(0.35f, 0.37f, 0.42f);
        ambientIntensity = 1f;
        fog = false;
        fogMode = FogMode.Linear;
        fogColor = new Color(0.5f, 0.5f, 0.5f);
        fogStartDistance = 0f;
        fogEndDistance = 300f;
        fogDensity = 0.01f;
        skyTop = new Color(0.24f, 0.44f, 0.72f);
        skyHorizon = new Color(0.74f, 0.82f, 0.9f);
        skyGround = new Color(0.36f, 0.38f, 0.4f);
        skyEnabled = true;
        sun = null;
        wireframe = false;
        flareStrength = 1f;
    }
}
