using PatrolDrive.Content.Textures;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Content.Maps;

/// <summary>The handful of materials the static world is drawn with; shared by every map so each is uploaded once.</summary>
public static class WorldMaterials
{
    public const string Road = "Road", Paving = "Paving", Facade = "Facade", Ground = "Ground", Plain = "Plain", Glow = "Glow";

    static Material road, paving, facade, ground, plain, glow;

    public static Material RoadMaterial => road ??= new Material("Road") { mainTexture = ContentTextures.Road };
    public static Material PavingMaterial => paving ??= new Material("Paving") { mainTexture = ContentTextures.Paving };
    public static Material FacadeMaterial => facade ??= new Material("Facade") { mainTexture = ContentTextures.Facade };
    public static Material GroundMaterial => ground ??= new Material("Ground") { mainTexture = ContentTextures.Ground };
    public static Material PlainMaterial => plain ??= new Material("Plain");
    /// <summary>Lamps, lit signs and light bars: drawn at full brightness whatever the light.</summary>
    public static Material GlowMaterial => glow ??= new Material("Glow") { unlit = true };
    public static Material WaterMaterial(Color sea) => new("Water") { color = sea };

    /// <summary>
    /// Layers in drawing order within an area: tall things first, so the depth test spares the pixels of the
    /// streets and ground behind them.
    /// </summary>
    public static void DefineLayers(Meshes.StaticWorld world)
    {
        world.DefineLayer(Facade, FacadeMaterial);
        world.DefineLayer(Plain, PlainMaterial);
        world.DefineLayer(Paving, PavingMaterial);
        world.DefineLayer(Road, RoadMaterial);
        world.DefineLayer(Ground, GroundMaterial);
        world.DefineLayer(Glow, GlowMaterial);
    }
}
