/*
 * Builds the patrol cars from their registered templates and checks their parts, how they settle
 * under physics, and their painted liveries. Every theory runs once per car index, supplied by
 * Cars. Tests that need a living car go through Spawn, which loads a small scene and then lets
 * frames run; the mesh and texture tests read the loaded resources directly. The constructor has
 * to install physics and register the templates before either route is used.
 */
using System.Numerics;
using PatrolDrive.Content.Cars;
using PatrolDrive.Engine.Assets;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Game.Tests.State;
using PatrolDrive.Packages;

namespace PatrolDrive.Game.Tests.Cars;

/// <summary>The eleven patrol cars as a scene meets them: made from their templates, dressed, on the ground.</summary>
public class CarTemplateTests : IDisposable
{
    readonly GameBed bed = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so the capture also sees warnings raised
    /// while templates are being registered.
    /// </summary>
    readonly LogCapture log = Log.Capture();

    public CarTemplateTests()
    {
        PhysicsWorld.Install(bed.Rt);
        CarTemplates.RegisterAll();
    }

    /// <summary>
    /// xUnit creates and disposes an instance per test case, so no car or log entry carries over to
    /// the next index. The capture ends before the bed is torn down.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        bed.Dispose();
    }

    public static TheoryData<int> Cars()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < CarTemplates.Count; i++) d.Add(i);
        return d;
    }

    /// <summary>
    /// Returns what the callback stored in car, so it depends on bed.Load having run the callback
    /// before it returns.
    /// </summary>
    GameObject Spawn(int index, Vector3 at)
    {
        GameObject car = null;
        bed.Load(_ =>
        {
            var ground = new GameObject("Ground");
            // A slab 1 unit thick centred at y -0.5 has its top at y 0, the height that the drop
            // and rest checks count from.
            ground.AddComponent<BoxCollider>(b => { b.size = new Vector3(60, 1, 60); b.center = new Vector3(0, -0.5f, 0); });
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.transform.position = new Vector3(6, 3, 6);
            cam.AddComponent<Camera>();
            cam.AddComponent<Engine.Audio.AudioListener>();
            car = EngineObject.Instantiate(Resources.Load<GameObject>("car" + index), at, Quaternion.Identity);
        });
        return car;
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void ACarComesOutWhole(int index)
    {
        var car = Spawn(index, new Vector3(0, 0.05f, 0));
        // A few frames let the components start and update, so the warnings they raise there are
        // caught below.
        bed.Frames(3);

        // Takes everything from Warning upwards since the capture began, and the assertion prints
        // the texts, so a failure names its cause.
        var problems = log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Text).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Equal("Player", car.tag);
        Assert.NotNull(car.GetComponent<Rigidbody>());
        var hull = car.transform.Find("Colliders").gameObject.GetComponentsInChildren<BoxCollider>();
        Assert.NotEmpty(hull);
        Assert.All(hull, c => Assert.Equal("Player", c.gameObject.tag));
        var body = car.transform.Find("Chassis/body");
        Assert.NotNull(body);
        Assert.NotNull(body.gameObject.GetComponent<MeshRenderer>().sharedMaterial.mainTexture);
        Assert.True(body.gameObject.GetComponent<MeshFilter>().sharedMesh.triangles.Length > 0);

        var ctrl = car.GetComponent<PoliceCarController>();
        var wheels = new[] { ctrl.FrontLeft, ctrl.FrontRight, ctrl.RearLeft, ctrl.RearRight };
        Assert.All(wheels, w => Assert.True(w.wheel != null && w.wheel.IsChildOf(car.transform) && w.wheel.gameObject.GetComponent<MeshRenderer>() != null));
        // Catches two corners of the controller that point at the same wheel object, which the
        // checks above would let through.
        Assert.Equal(4, wheels.Select(w => w.wheel).Distinct().Count());
        // Left wheels on the left, front wheels in front.
        Assert.True(ctrl.FrontLeft.localPoint.X < 0 && ctrl.FrontRight.localPoint.X > 0 && ctrl.FrontLeft.localPoint.Z > ctrl.RearLeft.localPoint.Z);

        foreach (var n in new[] { "nitro1", "nitro2" })
        {
            var flame = car.transform.Find("Chassis/Nitro/" + n)?.gameObject.GetComponent<ParticleSystem>();
            Assert.NotNull(flame);
            // Parked until the car's nitro lights it, and then a full jet at once.
            Assert.True(!flame.enabled && !flame.isPlaying && flame.prewarm, $"{n}: enabled {flame.enabled}, playing {flame.isPlaying}, prewarm {flame.prewarm}");
        }
        Assert.NotNull(car.transform.Find("Chassis/DriverSeat"));

        var siren = car.GetComponent<carControl>();
        Assert.NotEmpty(siren.leftFlashGroup);
        Assert.NotEmpty(siren.rightFlashGroup);
        Assert.NotNull(siren.sirenSound);
        // The clone's lamps are its own, each with a red or blue street light.
        Assert.All(siren.leftFlashGroup.Concat(siren.rightFlashGroup), l =>
        {
            // A lamp reference still pointing into the template would fail here, since the
            // template's objects are not under this car.
            Assert.True(l.transform.IsChildOf(car.transform));
            var light = l.GetComponent<Light>();
            Assert.InRange(light.range, 10f, 15f);
        });
        Assert.All(siren.leftFlashGroup, l => Assert.True(l.GetComponent<Light>().color.r > l.GetComponent<Light>().color.b));
        Assert.All(siren.rightFlashGroup, l => Assert.True(l.GetComponent<Light>().color.b > l.GetComponent<Light>().color.r));
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void ACarDroppedOnFlatGroundSettlesOnItsWheels(int index)
    {
        // Starts higher than the 0.05 used above, so the car really falls and its wheels have to
        // catch it.
        var car = Spawn(index, new Vector3(0, 0.4f, 0));
        bed.Frames(120);

        var ctrl = car.GetComponent<PoliceCarController>();
        Assert.False(ctrl.isAirborne);
        // An up vector with Y above 0.99 allows a lean of roughly 8 degrees.
        Assert.True(car.transform.up.Y > 0.99f, $"car {index} leans: up = {car.transform.up}");
        Assert.True(car.GetComponent<Rigidbody>().velocity.Length() < 0.3f);
        // The body rides at about the height it was drawn at: wheels on the ground, not the underside.
        Assert.InRange(car.transform.position.Y, -0.12f, 0.12f);
        // A car without a nitro never burns its flames.
        Assert.All(car.GetComponentsInChildren<ParticleSystem>(true), f => Assert.Equal(0, f.particleCount));
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void TheBodyUnwrapsOntoTheLiveryWithoutOverlaps(int index)
    {
        var template = Resources.Load<GameObject>("car" + index);
        var mesh = template.transform.Find("Chassis/body").gameObject.GetComponent<MeshFilter>().sharedMesh;
        var uv = mesh.uv;
        var tris = mesh.triangles;
        // The triangle indices are used to look up UVs below, so there must be one UV for each
        // vertex.
        Assert.Equal(mesh.vertexCount, uv.Length);
        Assert.All(uv, t => Assert.True(t.X >= 0f && t.X <= 1f && t.Y >= 0f && t.Y <= 1f, $"uv {t} outside the texture"));

        // Every texel centre is covered by at most one triangle, and every triangle has UV area.
        const int w = 512, h = 256;
        // One byte per texel of a 512 x 256 grid, set to 1 once a triangle has claimed the texel's
        // centre.
        var cover = new byte[w * h];
        for (int t = 0; t < tris.Length; t += 3)
        {
            // Scales UVs from 0..1 to texel units, so that positions and areas below are measured
            // in texels.
            var a = uv[tris[t]] * new Vector2(w, h); var b = uv[tris[t + 1]] * new Vector2(w, h); var c = uv[tris[t + 2]] * new Vector2(w, h);
            // This is twice the signed area; the sign only tells which way round the triangle is
            // wound.
            float area = Cross(b - a, c - a);
            Assert.True(MathF.Abs(area) > 1e-4f, $"triangle {t / 3} of car {index} has no area on the livery");
            // The bounding box rounded outwards to whole texels; the loops clamp it to the sheet,
            // so cover is never indexed out of range.
            int x0 = (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))), x1 = (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X)));
            int y0 = (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))), y1 = (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y)));
            for (int y = Math.Max(0, y0); y < Math.Min(h, y1); y++)
                for (int x = Math.Max(0, x0); x < Math.Min(w, x1); x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    float s = Math.Sign(area);
                    const float eps = 1e-3f;
                    // A centre is inside when it lies on the inner side of all three edges;
                    // multiplying by s makes this work for both windings. The margin leaves out
                    // centres on an edge, so neighbours that share an edge are not reported as
                    // overlapping.
                    if (Cross(b - a, p - a) * s > eps && Cross(c - b, p - b) * s > eps && Cross(a - c, p - c) * s > eps)
                    {
                        Assert.True(cover[y * w + x] == 0, $"car {index}: two body faces share the livery at texel ({x}, {y})");
                        cover[y * w + x] = 1;
                    }
                }
        }
        // The sides, top and ends all carry paint: a good share of the sheet is used.
        Assert.True(cover.Count(c => c != 0) > w * h / 5, "the body uses too little of its livery");
    }

    /// <summary>
    /// The z part of the cross product: (1, 0) with (0, 1) gives 1, and swapped gives -1.
    /// </summary>
    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    [Theory]
    [MemberData(nameof(Cars))]
    public void EveryLiveryIsPaintedAndLettered(int index)
    {
        var tex = Resources.Load<Texture2D>("scar" + index);
        Assert.NotNull(tex);
        Assert.True((tex.width, tex.height) is (1024, 512) or (512, 512));
        var px = tex.GetPixels();
        // Samples every 97th pixel, each of which must be fully opaque; the colour count below
        // looks at all pixels.
        Assert.All(px.Where((_, i) => i % 97 == 0), p => Assert.Equal(1f, p.a));
        var colours = px.Select(p => (p.R8, p.G8, p.B8)).Distinct().Count();
        Assert.True(colours > 40, $"livery {index} has only {colours} colours");
        // The flanks carry lettering: along the door line of the left side there is contrast.
        var shape = CarShapes.Get(index);
        var seen = new HashSet<(byte, byte, byte)>();
        // Walks the left flank in model space and maps each point through the car's own UV layout,
        // so the samples land on paint that this side really shows.
        for (float z = -1.2f; z <= 1.2f; z += 0.01f)
            for (float y = shape.Bottom + 0.15f; y < shape.At(0).Belt; y += 0.02f)
            {
                var uv = CarUvLayout.Uv(BodyView.Left, new Vector3(0, y, z));
                var c = tex.GetPixelBilinear(uv.X, uv.Y);
                // Multiplying by 8 and cutting off leaves at most nine levels per channel, so
                // slight shading counts as one colour and only clear contrast adds entries.
                seen.Add(((byte)(c.r * 8), (byte)(c.g * 8), (byte)(c.b * 8)));
            }
        Assert.True(seen.Count >= 3, $"the left flank of livery {index} is a single flat colour");
    }

    [Fact]
    public void TheLiveriesDifferFromOneAnother()
    {
        var sums = Enumerable.Range(0, CarTemplates.Count).Select(i =>
        {
            var t = Resources.Load<Texture2D>("scar" + i).rgba;
            long s = 0;
            // Folds every 131st element into an order-dependent sum: elements 2 then 3 give 2 * 31
            // + 3 = 65, while 3 then 2 give 95.
            for (int k = 0; k < t.Length; k += 131) s = s * 31 + t[k];
            return s;
        }).ToList();
        // Two liveries with the same sampled elements would give equal sums and make the distinct
        // count smaller.
        Assert.Equal(sums.Count, sums.Distinct().Count());
    }
}
