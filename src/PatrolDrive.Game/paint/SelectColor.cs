using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Game;

/// <summary>
/// Publishes the chosen paint colour: the colour of the swatch's own material, read every frame. The colour
/// wheel writes the swatch; the painter's dabs and the repaint read <see cref="col"/>.
/// </summary>
public sealed class SelectColor : Behaviour
{
    public Renderer cubion;

    sealed class Chosen { public Renderer cubio; public Color col = Color.white; }
    static Chosen S => RuntimeState<Chosen>.Current;

    /// <summary>The swatch that publishes the colour.</summary>
    public static Renderer cubio { get => S.cubio; set => S.cubio = value; }
    /// <summary>The chosen paint colour.</summary>
    public static Color col { get => S.col; set => S.col = value; }

    protected override void Awake() => cubio = cubion;

    protected override void Update()
    {
        var swatch = cubio;
        if (swatch != null && swatch.sharedMaterial != null) col = swatch.sharedMaterial.color;
    }
}
