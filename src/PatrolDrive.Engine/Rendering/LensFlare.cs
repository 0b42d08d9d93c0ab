using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Rendering;

/// <summary>
/// A glow drawn over the view where its object is, for lamps and the light bar. It shows in cameras that have an
/// enabled <see cref="FlareLayer"/>; <see cref="brightness"/> 0 hides it.
/// </summary>
public sealed class LensFlare : Behaviour
{
    public float brightness = 1f;
    public Color color = Color.white;
    /// <summary>The glow image; null uses a soft round spot.</summary>
    public Texture2D flare;

    [NonCloned] RenderRegistry _registry;

    protected internal override void OnEnable()
    {
        _registry ??= RenderRegistry.Current;
        if (_registry != null) RenderRegistry.Add(_registry.flares, this);
    }

    protected internal override void OnDisable()
    {
        if (_registry != null) RenderRegistry.Remove(_registry.flares, this);
    }

    protected internal override void OnRemoved() => OnDisable();
}
