/*
 * Fills a test scene with a floor, three solid obstacles, a camera and two officers. Build sets up
 * the shared scene objects and lighting first, then the geometry through Block, and makes the
 * camera before the walker, because BuildWalker attaches the orbit camera to that object.
 */
using System.Numerics;
using PatrolDrive.Content.Maps;
using PatrolDrive.Content.Meshes;
using PatrolDrive.Content.Scenes;
using PatrolDrive.Engine.Animation;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Game;

namespace PatrolDrive.Content.Characters;

/// <summary>
/// A developer's test floor for the officers (<c>--scene 8</c>): the male officer walks (WASD, Shift, Space; drag
/// to turn the view), the female officer walks on the spot, a block the size of a car and two walls to bump into.
/// </summary>
public static class OfficerTestScene
{
    public const int BuildIndex = 8;
    public const string Name = "Officers";

    public static void Build(Scene scene)
    {
        _ = scene;
        SceneKit.LanguageKeeper();
        SceneKit.GameState();
        SceneKit.Lighting(new MapLook { FogStart = 60f, FogEnd = 200f });

        var mb = new MeshBuilder();
        mb.AddPlane(new Vector3(0, 0, 0), 40, 40, Color.FromHex(0x8A8F96), 2f, 4);
        var floor = SceneKit.MeshObject("Floor", mb, new Material("floor") { mainTexture = Textures.ContentTextures.Paving });
        // The collider is 1 m thick and centred at -0.5, so its top face lies at y = 0, level with
        // the visible plane.
        floor.AddComponent<BoxCollider>(b => { b.center = new Vector3(0, -0.5f, 0); b.size = new Vector3(40, 1, 40); });
        Block("CarBlock", new Vector3(3f, 0, 3f), new Vector3(1.9f, 1.4f, 4.4f), Color.FromHex(0x2B4C8C));
        Block("WallBack", new Vector3(0, 0, 9f), new Vector3(16f, 3f, 0.4f), Color.FromHex(0xB8B2A6));
        Block("WallSide", new Vector3(-7f, 0, 2f), new Vector3(0.4f, 3f, 14f), Color.FromHex(0xB8B2A6));

        var cam = SceneKit.MainCamera(new Vector3(0, 2, -4), new Vector3(0, 1, 0), far: 200f);
        Officers.BuildWalker(OfficerKind.Male, new Vector3(-1f, 0, 0), 0f, cam.gameObject);
        var woman = Officers.Build(OfficerKind.Female, new Vector3(1.2f, 0, 1.5f), 200f);
        // This officer gets no walker or shadow. The Animator fetched here exists because
        // Officers.Build has already added it.
        woman.AddComponent<testAnim>(t => { t.anim = woman.GetComponent<Animator>(); t.name = OfficerClips.Walk; });
    }

    /// <summary>
    /// Takes the centre of the block's underside, not its middle. The collider is therefore raised
    /// by half the height: CarBlock, 1.4 m tall, gets a centre of 0.7 and spans y 0 to 1.4.
    /// </summary>
    static void Block(string name, Vector3 baseCentre, Vector3 size, Color colour)
    {
        var mb = new MeshBuilder();
        mb.AddBlock(Vector3.Zero, size, colour);
        var go = SceneKit.MeshObject(name, mb, new Material(name));
        go.transform.position = baseCentre;
        go.isStatic = true;
        go.AddComponent<BoxCollider>(b => { b.center = new Vector3(0, size.Y / 2f, 0); b.size = size; });
    }
}
