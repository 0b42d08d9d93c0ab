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
        var sun = bed.Find("Sky/Sun").GetComponent<MeshRenderer>();
        Assert.Equal(MapSky.Layer, dome.gameObject.layer);
        Assert.Equal(MapSky.Layer, sun.gameObject.layer);
        Assert.Equal(skyBit, dome.visibleCameraMask);
        Assert.Equal(0UL, sun.visibleCameraMask & mainBit);
        var world = bed.Rt.ActiveScene.GetRootGameObjects().SelectMany(g => g.GetComponentsInChildren<MeshRenderer>())
            .Where(r => r.gameObject.layer != MapSky.Layer && r.visibleCameraMask != 0).ToList();
        Assert.NotEmpty(world);
        Assert.All(world, r => Assert.True((r.visibleCameraMask & skyBit) == 0, $"the sky camera draws {r.gameObject.name}"));
        var car = bed.Find("PlayerCarLink").GetComponent<PlayerCarLink>().car;
        Assert.Contains(car.GetComponentsInChildren<MeshRenderer>(), r => (r.visibleCameraMask & mainBit) != 0);

        // Under the dome's lower edge the sky camera's own colour shows: the same as the edge, away from the sun's glow.
        var mesh = dome.GetComponent<MeshFilter>().sharedMesh;
        float lowest = mesh.vertices.Min(v => v.Y);
        var towardSun = -RenderSettings.sun.transform.forward;
        int away = Enumerable.Range(0, mesh.vertexCount).Where(i => mesh.vertices[i].Y < lowest + 1e-3f)
            .OrderBy(i => Vector3.Dot(Vector3.Normalize(mesh.vertices[i]), towardSun)).First();
        Assert.True(lowest < -0.15f * MapSky.Radius, "the dome does not reach far enough under the horizon");
        AssertNear(mesh.colors[away], skyCam.backgroundColor, 3f / 255f);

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

    /// <summary>The sky's colours against the map's light: the sun where the sunlight comes from, the gradient's ends, no seam round the sun.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheSunIsWhereTheSunlightComesFromAndThePatchMeetsTheDomeWithoutASeam(int mapNumber)
    {
        var map = mapNumber == 1 ? MapLibrary.City() : MapLibrary.Coast();
        var look = MapSky.LookOf(map, mapNumber);
        var (dome, sun, material) = MapSky.For(look);
        Assert.True(material.unlit && material.noFog && material.mainTexture == null);

        // The sun light of the map, as SceneKit.Lighting makes it, comes from the middle of the patch, the brightest
        // point of the sky, far brighter than the dome the other way.
        var towardSun = -Vector3.Transform(Vector3.UnitZ, Mathx.Euler(look.SunPitch, look.SunYaw, 0f));
        Assert.True(Vector3.Distance(Vector3.Normalize(sun.vertices[0]), towardSun) < 1e-4f);
        float Bright(Color c) => c.r + c.g + c.b;
        var centre = sun.colors[0];
        Assert.True(dome.colors.Concat(sun.colors).All(c => Bright(c) <= Bright(centre) + 1e-4f));
        var opposite = NearestColour(dome, -towardSun);
        Assert.True(Bright(centre) > Bright(opposite) + 0.5f, $"sun {centre} against {opposite}");

        // Straight up the top colour of the gradient.
        AssertNear(look.SkyTop, NearestColour(dome, Vector3.UnitY), 0.03f);

        // The patch's edge has the dome's colour there (the disc has faded), so no ring shows round the sun.
        var verts = sun.vertices;
        for (int i = verts.Length - 28; i < verts.Length; i++)
        {
            var dir = Vector3.Normalize(verts[i]);
            var c = MapSky.Colour(look, dir, disc: false);
            AssertNear(new Color(Math.Clamp(c.X, 0, 1), Math.Clamp(c.Y, 0, 1), Math.Clamp(c.Z, 0, 1)), sun.colors[i], 2f / 255f);
        }
    }

    static Color NearestColour(Mesh mesh, Vector3 dir)
    {
        int best = 0;
        for (int i = 1; i < mesh.vertexCount; i++)
            if (Vector3.Dot(Vector3.Normalize(mesh.vertices[i]), dir) > Vector3.Dot(Vector3.Normalize(mesh.vertices[best]), dir)) best = i;
        return mesh.colors[best];
    }

    static void AssertNear(Color want, Color got, float within)
    {
        Assert.True(MathF.Abs(want.r - got.r) <= within && MathF.Abs(want.g - got.g) <= within && MathF.Abs(want.b - got.b) <= within, $"{got} is not {want}");
    }
}
