using PatrolDrive.Content.Textures;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Content.Maps;

/// <summary>The handful of materials the static world is drawn with; shared by every map so each is uploaded once.</summary>
public static class WorldMaterials
{
    public const string Road = "Road", Paving = "Paving", Facade = "Facade", Glass = "Glass", Ground = "Ground", Plain = "Plain", Glow = "Glow";

    // Maps are baked on worker threads, so each material is made once under a lazy guard.
    static readonly Lazy<Material> road = new(() => new Material("Road") { mainTexture = ContentTextures.Road });
    static readonly Lazy<Material> paving = new(() => new Material("Paving") { mainTexture = ContentTextures.Paving });
    static readonly Lazy<Material> facade = new(() => new Material("Facade") { mainTexture = ContentTextures.Facade });
    static readonly Lazy<Material> glass = new(() => new Material("Glass") { mainTexture = ContentTextures.GlassFacade });
    static readonly Lazy<Material> ground = new(() => new Material("Ground") { mainTexture = ContentTextures.Ground });
    static readonly Lazy<Material> plain = new(() => new Material("Plain"));
    static readonly Lazy<Material> glow = new(() => new Material("Glow") { unlit = true });
    static readonly Lazy<Material> clouds = new(() => new Material("Clouds") { unlit = true });

    public static Material RoadMaterial => road.Value;
    public static Material PavingMaterial => paving.Value;
    public static Material FacadeMaterial => facade.Value;
    public static Material GroundMaterial => ground.Value;
    /// <summary>Curtain walls of the office towers.</summary>
    public static Material GlassMaterial => glass.Value;
    public static Material PlainMaterial => plain.Value;
    /// <summary>Lamps, lit signs and light bars: drawn at full brightness whatever the light.</summary>
    public static Material GlowMaterial => glow.Value;
    /// <summary>Clouds: unlit, so they stay bright, and fogged, so the far ones melt into the horizon.</summary>
    public static Material CloudMaterial => clouds.Value;
    public static Material WaterMaterial(Color sea) => new("Water") { color = sea };

    /// <summary>
    /// Layers in drawing order within an area: tall things first, so the depth test spares the pixels of the
    /// streets and ground behind them.
    /// </summary>
    public static void DefineLayers(Meshes.StaticWorld world)
    {
        world.DefineLayer(Facade, FacadeMaterial);
        world.DefineLayer(Glass, GlassMaterial);
        world.DefineLayer(Plain, PlainMaterial);
        world.DefineLayer(Paving, PavingMaterial);
        world.DefineLayer(Road, RoadMaterial);
        world.DefineLayer(Ground, GroundMaterial);
        world.DefineLayer(Glow, GlowMaterial);
    }
}
