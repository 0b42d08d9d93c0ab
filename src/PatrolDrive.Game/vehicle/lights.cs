using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Game;

/// <summary>
/// One lamp of the light bar: a light and a lens flare whose brightness follows <see cref="lightIntensity"/>,
/// the distance to the camera and the angle the camera sees the lamp under. A lamp can be broken (no light, no
/// flare) and repaired through <see cref="Breakable.destroy"/> by the same rule as the breakable props; its
/// intact looks are its parent's glass, and without a broken version it simply goes dark.
/// </summary>
public sealed class lights : Breakable
{
    /// <summary>The distance at which a lamp seen head-on shows exactly <see cref="flareBrightness"/>.</summary>
    const float ReferenceDistance = 4f;

    public float lightIntensity;
    Transform m_Camera;
    float distanceTocam;
    float emissive;
    float angle;
    float initialValueOfTheLight;
    LensFlare flare;
    Color flareColor, lightColor;
    public float flareBrightness = 1f;
    float finalFlareBrightness;
    /// <summary>The flare shines the same in every direction.</summary>
    public bool udirected;
    public directions flareDirection = directions.forvard;
    Vector3 direction;
    Light m_light;
    /// <summary>The flare shines to the front and to the back.</summary>
    public bool twoSided;
    bool warnedNoCamera;

    /// <summary>1 while lit, 0 while dark or broken.</summary>
    public float Emissive => emissive;
    public bool IsBroken => destroyed;

    protected override void Start()
    {
        flare = GetComponent<LensFlare>();
        if (flare != null)
        {
            flareColor = flare.color;
            flare.enabled = true;
        }
        else Log.Warning($"lights: \"{name}\" has no lens flare; only its light will show");
        m_light = GetComponent<Light>();
        if (m_light != null)
        {
            initialValueOfTheLight = m_light.intensity;
            lightColor = m_light.color;
        }
        m_Camera = Camera.main?.transform;
        base.Start();
    }

    // The lamp's visible glass is its parent's mesh.
    protected override GameObject Looks => transform.parent?.gameObject;

    /// <summary>Tints flare and light.</summary>
    public void SetColorOfFlare(Color col)
    {
        if (flare != null) flare.color = col;
        if (m_light != null) m_light.color = col;
    }

    /// <summary>False gives flare and light their starting colours back; true does nothing.</summary>
    public void SetColorOfFlare(bool value)
    {
        if (value) return;
        if (flare != null) flare.color = flareColor;
        if (m_light != null) m_light.color = lightColor;
    }

    protected override void Update()
    {
        FollowDestroy();

        bool dark = lightIntensity <= 0f || destroyed;
        if (dark)
        {
            if (flare != null) flare.brightness = 0f;
            emissive = 0f;
        }
        else
        {
            emissive = 1f;
            UpdateFlare();
        }

        if (m_light != null)
        {
            if (dark) m_light.enabled = false;
            else
            {
                m_light.enabled = true;
                m_light.intensity = lightIntensity * initialValueOfTheLight;
            }
        }
    }

    void UpdateFlare()
    {
        if (m_Camera == null)
        {
            // The scene's camera may come later than the lamp (the car is spawned before the camera rig is set).
            m_Camera = Camera.main?.transform;
            if (m_Camera == null)
            {
                if (!warnedNoCamera) Log.Warning($"lights: \"{name}\" finds no main camera, so its flare keeps its brightness");
                warnedNoCamera = true;
                return;
            }
        }

        direction = transform.TransformDirection(DirectionVector(flareDirection));
        var toCamera = m_Camera.position - transform.position;
        distanceTocam = toCamera.Length();
        angle = Mathx.Angle(direction, toCamera);

        if (angle != 0f)
        {
            float k;
            if (udirected) k = 1f;
            else if (twoSided) k = MathF.Abs(100f - 1.11f * angle) / 100f;
            else k = (100f - 1.11f * angle) / 100f;
            finalFlareBrightness = flareBrightness * ReferenceDistance / distanceTocam * k;
        }
        if (flare != null) flare.brightness = finalFlareBrightness * lightIntensity;
    }

    /// <summary>The flare direction in the lamp's own frame; an unknown value counts as forward.</summary>
    public static Vector3 DirectionVector(directions d) => d switch
    {
        directions.back => -Vector3.UnitZ,
        directions.up => Vector3.UnitY,
        directions.down => -Vector3.UnitY,
        directions.left => -Vector3.UnitX,
        directions.right => Vector3.UnitX,
        directions.forvardLeft => Vector3.UnitZ - Vector3.UnitX,
        directions.forvardRight => Vector3.UnitZ + Vector3.UnitX,
        directions.backLeft => -Vector3.UnitZ - Vector3.UnitX,
        directions.backRight => -Vector3.UnitZ + Vector3.UnitX,
        _ => Vector3.UnitZ,
    };
}
