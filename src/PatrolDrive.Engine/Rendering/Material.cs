using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Rendering;

/// <summary>
/// How a surface is drawn: named colours, textures and numbers. "_Color" (tint with alpha), "_MainTex" and
/// "_SecondTex" are kept in fields because every draw reads them; other names live in small tables.
/// A colour alpha below 1 (or <see cref="transparent"/>) puts the surface in the blended pass.
/// </summary>
public sealed class Material : EngineObject
{
    /// <summary>Passes: opaque geometry; opaque but cut out where the alpha is below 0.5 (fences, leaves); blended.</summary>
    public const int GeometryQueue = 2000, AlphaTestQueue = 2450, TransparentQueue = 3000;

    Color _color = Color.white;
    Texture _mainTex, _secondTex;
    Dictionary<string, Color> _colors;
    Dictionary<string, Texture> _textures;
    Dictionary<string, float> _floats;
    int _renderQueue = -1;

    /// <summary>Name of the look it stands for ("Standard", "Unlit/Texture", ...); informative only.</summary>
    public string shaderName = "Standard";
    /// <summary>Drawn without lighting (sky, lamps, screens, UI-like surfaces).</summary>
    public bool unlit;
    /// <summary>Light given off by the surface itself, added after lighting.</summary>
    public Color emission = Color.black;
    /// <summary>Forces the blended pass even with an opaque colour (glass, smoke).</summary>
    public bool transparent;
    /// <summary>Draws both faces (thin sheets, leaves, flags).</summary>
    public bool doubleSided;
    /// <summary>Additive blending instead of alpha blending (flames, glows).</summary>
    public bool additive;
    /// <summary>Ignores fog (sky, lamps seen from far away).</summary>
    public bool noFog;
    public Vector2 mainTextureScale = Vector2.One;
    public Vector2 mainTextureOffset = Vector2.Zero;

    public Material(string name = "Material") { this.name = name; }

    /// <summary>A copy that can be changed without touching the original.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        CopyPropertiesFromMaterial(source);
    }

    public void CopyPropertiesFromMaterial(Material s)
    {
        shaderName = s.shaderName; unlit = s.unlit; emission = s.emission; transparent = s.transparent;
        doubleSided = s.doubleSided; additive = s.additive; noFog = s.noFog;
        mainTextureScale = s.mainTextureScale; mainTextureOffset = s.mainTextureOffset;
        _color = s._color; _mainTex = s._mainTex; _secondTex = s._secondTex; _renderQueue = s._renderQueue;
        _colors = s._colors == null ? null : new Dictionary<string, Color>(s._colors);
        _textures = s._textures == null ? null : new Dictionary<string, Texture>(s._textures);
        _floats = s._floats == null ? null : new Dictionary<string, float>(s._floats);
    }

    public Color color { get => _color; set => _color = value; }
    public Texture mainTexture { get => _mainTex; set => _mainTex = value; }

    /// <summary>The pass it is drawn in: explicit when set, else transparent when blended, geometry otherwise.</summary>
    public int renderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : (transparent || additive || _color.a < 1f ? TransparentQueue : GeometryQueue);
        set => _renderQueue = value;
    }

    public bool isTransparent => renderQueue >= TransparentQueue;

    public void SetColor(string property, Color value)
    {
        switch (property)
        {
            case "_Color": _color = value; break;
            case "_EmissionColor": emission = value; break;
            default: (_colors ??= new())[property] = value; break;
        }
    }

    public Color GetColor(string property)
    {
        switch (property)
        {
            case "_Color": return _color;
            case "_EmissionColor": return emission;
            default: return _colors != null && _colors.TryGetValue(property, out var c) ? c : Color.black;
        }
    }

    public void SetTexture(string property, Texture value)
    {
        switch (property)
        {
            case "_MainTex": _mainTex = value; break;
            case "_SecondTex": _secondTex = value; break;
            default: (_textures ??= new())[property] = value; break;
        }
    }

    public Texture GetTexture(string property)
    {
        switch (property)
        {
            case "_MainTex": return _mainTex;
            case "_SecondTex": return _secondTex;
            default: return _textures != null && _textures.TryGetValue(property, out var t) ? t : null;
        }
    }

    public void SetFloat(string property, float value) => (_floats ??= new())[property] = value;
    public float GetFloat(string property) => _floats != null && _floats.TryGetValue(property, out var f) ? f : 0f;

    static readonly HashSet<string> builtIn = new(StringComparer.Ordinal) { "_Color", "_MainTex", "_SecondTex", "_EmissionColor" };

    /// <summary>True for the properties every material has, and for any name that was set on this one.</summary>
    public bool HasProperty(string property)
        => builtIn.Contains(property) || (_colors?.ContainsKey(property) ?? false)
        || (_textures?.ContainsKey(property) ?? false) || (_floats?.ContainsKey(property) ?? false);
}
