using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Rendering;

public enum LightType { Spot, Directional, Point }

/// <summary>
/// A light. Directional lights shine along the object's forward axis; point and spot lights fade to nothing at
/// <see cref="range"/>, and a spot light covers a cone of <see cref="spotAngle"/> degrees around its forward axis.
/// The renderer uses the sun of <see cref="RenderSettings"/> (or the brightest directional light) and the point
/// and spot lights nearest to what it draws.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Point;
    public Color color = Color.white;
    public float intensity = 1f;
    public float bounceIntensity = 1f;
    public float range = 10f;
    public float spotAngle = 30f;
    public int cullingMask = -1;

    [NonCloned] RenderRegistry _registry;

    protected internal override void OnEnable()
    {
        _registry ??= RenderRegistry.Current;
        if (_registry != null) RenderRegistry.Add(_registry.lights, this);
    }

    protected internal override void OnDisable()
    {
        if (_registry != null) RenderRegistry.Remove(_registry.lights, this);
    }

    protected internal override void OnRemoved() => OnDisable();
}
