using System.Numerics;
using PatrolDrive.Content.Sounds;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Game;

namespace PatrolDrive.Content.Scenes;

/// <summary>The objects most scenes carry: the language keeper, the game state, the click sound, a camera and the light.</summary>
public static class SceneKit
{
    /// <summary>
    /// The language keeper. Every scene carries one so that any scene can be the first; only the first made
    /// survives, later ones remove themselves.
    /// </summary>
    public static void LanguageKeeper() => new GameObject("LanguageManager").AddComponent<LanguageManager>();

    /// <summary>The game state object: its start-up refills the state from the preference store.</summary>
    public static void GameState()
    {
        var go = new GameObject("Config");
        go.AddComponent<Config>(c => { c.quality = 1; c.deletePrefs = false; c.setStars = false; });
        go.AddComponent<GameManager>();
    }

    /// <summary>The interface click player ("Sfx") and the click sound.</summary>
    public static sfxPlay ClickPlayer()
    {
        var go = new GameObject("Sfx");
        var src = go.AddComponent<AudioSource>(s => { s.playOnAwake = false; s.spatialBlend = 0f; });
        return go.AddComponent<sfxPlay>(s => s.audios = src);
    }

    public static AudioClip Click => Synth.Click();

    /// <summary>The main camera, tagged "MainCamera", with the listener.</summary>
    public static Camera MainCamera(Vector3 position, Vector3 lookAt, float far = 900f, Color? solid = null)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = position;
        go.transform.LookAt(lookAt);
        var cam = go.AddComponent<Camera>(c =>
        {
            c.farClipPlane = far;
            c.nearClipPlane = 0.3f;
            c.fieldOfView = 55f;
            if (solid.HasValue) { c.clearFlags = CameraClearFlags.SolidColor; c.backgroundColor = solid.Value; }
        });
        go.AddComponent<AudioListener>();
        return cam;
    }

    /// <summary>Sky, ambient light, fog and the sun for a scene.</summary>
    public static Light Lighting(Maps.MapLook look)
    {
        RenderSettings.Reset();
        RenderSettings.skyEnabled = true;
        RenderSettings.skyTop = look.SkyTop;
        RenderSettings.skyHorizon = look.SkyHorizon;
        RenderSettings.skyGround = look.SkyGround;
        RenderSettings.ambientLight = look.Ambient;
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = look.Fog;
        RenderSettings.fogStartDistance = look.FogStart;
        RenderSettings.fogEndDistance = look.FogEnd;
        var sunGo = new GameObject("Sun");
        sunGo.transform.rotation = Mathx.Euler(look.SunPitch, look.SunYaw, 0f);
        var sun = sunGo.AddComponent<Light>(l => { l.type = LightType.Directional; l.color = look.Sun; l.intensity = look.SunIntensity; });
        RenderSettings.sun = sun;
        return sun;
    }

    /// <summary>A mesh object made from a builder (one material), under <paramref name="parent"/>.</summary>
    public static GameObject MeshObject(string name, Meshes.MeshBuilder builder, Material material, Transform parent = null)
    {
        var go = parent == null ? new GameObject(name) : new GameObject(name, parent);
        var meshes = builder.ToMeshes(name);
        if (meshes.Count == 0) return go;
        go.AddComponent<MeshFilter>().sharedMesh = meshes[0];
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        for (int i = 1; i < meshes.Count; i++)
        {
            var part = new GameObject(name + i, go.transform);
            part.AddComponent<MeshFilter>().sharedMesh = meshes[i];
            part.AddComponent<MeshRenderer>().sharedMaterial = material;
        }
        return go;
    }

    /// <summary>
    /// A flat test ground: a paved square of <paramref name="size"/> around <paramref name="centre"/> with a cross
    /// of painted lines every <paramref name="spacing"/> (2 × <paramref name="halfCount"/> + 1 each way) to judge
    /// speed and drift by, on a box collider.
    /// </summary>
    public static GameObject GridGround(string materialName, Vector3 centre, float size, Color ground, Color lines, float spacing, int halfCount, float lineWidth)
    {
        var mb = new Meshes.MeshBuilder();
        mb.AddPlane(centre, size, size, ground, 6f, 12);
        float length = size - 20f;
        for (int i = -halfCount; i <= halfCount; i++)
        {
            mb.AddBox(centre + new Vector3(i * spacing, 0.01f, 0), new Vector3(lineWidth, 0.02f, length), lines);
            mb.AddBox(centre + new Vector3(0, 0.012f, i * spacing), new Vector3(length, 0.02f, lineWidth), lines);
        }
        var go = MeshObject("Ground", mb, new Material(materialName) { mainTexture = Textures.ContentTextures.Paving });
        go.isStatic = true;
        go.AddComponent<BoxCollider>(b => { b.center = centre + new Vector3(0, -0.5f, 0); b.size = new Vector3(size, 1, size); });
        return go;
    }

    /// <summary>
    /// A ramp of <paramref name="size"/> (width, thickness, length) climbing <paramref name="pitch"/> degrees
    /// toward <paramref name="yaw"/>: the lower edge of its top face meets the ground at <paramref name="foot"/>.
    /// Its mesh comes from <paramref name="mesh"/>, built around the ramp's centre; a box collider fits it.
    /// </summary>
    public static GameObject Ramp(string name, Vector3 foot, float yaw, float pitch, Vector3 size, Meshes.MeshBuilder mesh)
    {
        float length = size.Z, thick = size.Y;
        var go = new GameObject(name) { isStatic = true };
        float a = pitch * Mathx.Deg2Rad;
        var dir = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0, yaw, 0));
        go.transform.position = foot + dir * (length / 2f * MathF.Cos(a)) + new Vector3(0, length / 2f * MathF.Sin(a) - thick / 2f * MathF.Cos(a), 0);
        go.transform.rotation = Mathx.Euler(-pitch, yaw, 0);
        go.AddComponent<MeshFilter>().sharedMesh = mesh.ToMeshes(name)[0];
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(name);
        go.AddComponent<BoxCollider>(b => b.size = size);
        return go;
    }
}
