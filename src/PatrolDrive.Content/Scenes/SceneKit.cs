using System.Numerics;
using PatrolDrive.Content.Sounds;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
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
}
