using System.Numerics;
using PatrolDrive.Content;
using PatrolDrive.Content.Driving;
using PatrolDrive.Content.Maps;
using PatrolDrive.Content.Scenes;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Game.Tests.Cars;

namespace PatrolDrive.Game.Tests.Cameras;

/// <summary>The maps' sky drawn by its own camera: built headless in the real maps, with the visibility pass.</summary>
public class MapSkyTests : IDisposable
{
    readonly DrivingBed bed = new();
    public void Dispose() => bed.Dispose();

    [Theory]
    [InlineData(GameContent.Map1)]
    [InlineData(GameContent.Map2)]
    [InlineData(PursuitScene.BuildIndex)]
    public void TheSkyCameraDrawsOnlyTheSkyBeforeTheMainCameraWhichKeepsItsColour(int scene)
    {
        // The pursuit needs its traffic network for the getaway car; the maps are quicker without traffic.
        if (scene != PursuitScene.BuildIndex) PatrolDrive.Content.Traffic.TrafficOptions.MaxCount = 0;
        GameContent.Register(bed.Rt);
        bed.Rt.LoadSceneNow(scene);
        bed.Frames(3);

        var main = bed.Find("Main Camera").GetComponent<Camera>();
        var sky = bed.Find("Sky").GetComponent<RealSky>();
        var skyCam = sky.skyCam;
        Assert.NotNull(skyCam);
        Assert.Equal("SkyboxCamera", skyCam.gameObject.name);

        // Drawn first, clearing the colour; the main camera clears only depth, so the sky stays behind the world.
        var order = bed.Rt.GetSystem<Visibility>().SortedCameras.Where(c => c.isActiveAndEnabled).ToList();
        Assert.True(order.IndexOf(skyCam) >= 0 && order.IndexOf(skyCam) < order.IndexOf(main), string.Join(", ", order.Select(c => c.gameObject.name)));
        Assert.Equal(CameraClearFlags.SolidColor, skyCam.clearFlags);
        Assert.Equal(CameraClearFlags.Depth, main.clearFlags);

        // Each camera sees its own part: the dome only the sky camera, the player's car and the streets only the main one.
        ulong skyBit = 1UL << skyCam.visibilityIndex, mainBit = 1UL << main.visibilityIndex;
        var dome = sky.GetComponent<MeshRenderer>();
        Assert.Equal(MapSky.Layer, dome.gameObject.layer);
        Assert.Equal(skyBit, dome.visibleCameraMask);
        var world = bed.Rt.ActiveScene.GetRootGameObjects().SelectMany(g => g.GetComponentsInChildren<MeshRenderer>())
            .Where(r => r != dome && r.visibleCameraMask != 0).ToList();
        Assert.NotEmpty(world);
        Assert.All(world, r => Assert.True((r.visibleCameraMask & skyBit) == 0, $"the sky camera draws {r.gameObject.name}"));
        var car = bed.Find("PlayerCarLink").GetComponent<PlayerCarLink>().car;
        Assert.Contains(car.GetComponentsInChildren<MeshRenderer>(), r => (r.visibleCameraMask & mainBit) != 0);

        // The dome is within the sky camera's reach and out of every other's.
        Assert.True(skyCam.farClipPlane > MapSky.Radius && skyCam.nearClipPlane < MapSky.Radius);
        Assert.True(Vector3.Distance(main.transform.position, skyCam.transform.position) > main.farClipPlane + MapSky.Radius);
        Assert.True(bed.Problems.Count == 0, string.Join("\n", bed.Problems));
    }

    [Fact]
    public void TheSkyTurnsWithTheViewThroughEveryRigViewButNeverMoves()
    {
        PatrolDrive.Content.Traffic.TrafficOptions.MaxCount = 0;
        GameContent.Register(bed.Rt);
        bed.Rt.LoadSceneNow(GameContent.Map1);
        bed.Frames(3);
        var main = bed.Find("Main Camera").GetComponent<Camera>();
        var skyCam = bed.Find("Sky").GetComponent<RealSky>().skyCam;
        var at = skyCam.transform.position;
        for (int view = 0; view < 4; view++)
        {
            bed.Rt.Input.Overlay.Add(KeyCode.V);
            bed.Frames(1);
            bed.Rt.Input.Overlay.Remove(KeyCode.V);
            bed.Frames(20);
            Assert.True(Mathx.Angle(skyCam.transform.rotation, main.transform.rotation) < 0.01f, $"after {view + 1} presses of V");
            Assert.Equal(main.fieldOfView, skyCam.fieldOfView);
            Assert.Equal(at, skyCam.transform.position);
        }
    }

    /// <summary>The dome's picture against the map's light: the sun where the sunlight comes from, the gradient's ends.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheDomesPictureHasTheSunWhereTheSunlightComesFromAndTheGradientsEnds(int mapNumber)
    {
        var map = mapNumber == 1 ? MapLibrary.City() : MapLibrary.Coast();
        var look = MapSky.LookOf(map, mapNumber);
        var (mesh, material) = MapSky.For(look);
        var picture = (Texture2D)material.mainTexture;
        Assert.True(material.unlit && material.noFog);

        // Every vertex of the dome lies in the direction its texture point stands for, so the picture is not turned.
        var vertices = mesh.vertices; var uv = mesh.uv;
        for (int i = 0; i < vertices.Length; i++)
            Assert.True(Vector3.Distance(Vector3.Normalize(vertices[i]), MapSky.Direction(uv[i].X, uv[i].Y)) < 1e-4f, $"vertex {i}");

        // The sun light of the map, as SceneKit.Lighting makes it, points from the brightest spot of the picture.
        var sunLight = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(look.SunPitch, look.SunYaw, 0f));
        var towardSun = -sunLight;
        float u = MathF.Atan2(towardSun.X, towardSun.Z) / MathF.Tau + 0.5f, v = MathF.Asin(towardSun.Y) / MathF.PI + 0.5f;
        var atSun = picture.GetPixelBilinear(u, v);
        var away = picture.GetPixelBilinear((u + 0.5f) % 1f, v);
        Assert.True(atSun.r + atSun.g + atSun.b > away.r + away.g + away.b + 0.3f, $"sun {atSun} against {away}");

        AssertNear(look.SkyTop, picture.GetPixelBilinear(0.3f, 1f));
        AssertNear(look.SkyGround, picture.GetPixelBilinear(0.3f, 0f));
    }

    static void AssertNear(Color want, Color got)
    {
        Assert.True(MathF.Abs(want.r - got.r) < 0.03f && MathF.Abs(want.g - got.g) < 0.03f && MathF.Abs(want.b - got.b) < 0.03f, $"{got} is not {want}");
    }
}
