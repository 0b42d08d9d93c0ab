using System.Numerics;
using PatrolDrive.Desktop.Rendering;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Desktop.Tests.Rendering;

public class LightPickerTests
{
    static LightPicker.Candidate Lamp(float x, float z, float range = 12f, float strength = 1.7f, int mask = -1)
        => new() { position = new Vector4(x, 1f, z, range), colour = new Vector4(strength, 0, 0, 0), strength = strength, cullingMask = mask, score = MathF.Abs(z) - range };

    static int[] Picks(LightPicker p, Bounds box, int limit, int layer = 0)
    {
        int n = p.Pick(box, layer, limit);
        return Enumerable.Range(0, n).Select(i => (int)p.CandidateAt(p.PickedIndex(i)).position.X).ToArray();
    }

    // A car-sized box at the origin; lamps are named by their x so the picks read as positions.
    static readonly Bounds Car = new(Vector3.Zero, new Vector3(2f, 1.5f, 4.5f));

    [Fact]
    public void AnObjectGetsOnlyTheLightsThatReachItBrightestFirst()
    {
        var p = new LightPicker(8);
        p.Offer(Lamp(30, 0));                 // 29 m from the box's side: out of reach
        p.Offer(Lamp(8, 0));                  // 7 m away
        p.Offer(Lamp(2, 0));                  // 1 m away
        p.Offer(Lamp(0, 0));                  // inside the box
        p.Offer(Lamp(5, 0, strength: 20f));   // 4 m away but far brighter
        Assert.Equal(new[] { 5, 0, 2, 8 }, Picks(p, Car, limit: 8));
        // At most the limit, keeping the brightest.
        Assert.Equal(new[] { 5, 0 }, Picks(p, Car, limit: 2));
        Assert.Empty(Picks(p, Car, limit: 0));
        // A big box (a merged street) far from the car still gets the far lamp.
        Assert.Contains(30, Picks(p, new Bounds(new Vector3(60, 0, 0), new Vector3(80, 1, 80)), limit: 8));
    }

    [Fact]
    public void ALightLeavesOutTheLayersItsMaskDoesNotName()
    {
        var p = new LightPicker(4);
        p.Offer(Lamp(1, 0, mask: 1 << 3));
        p.Offer(Lamp(2, 0));
        Assert.Equal(new[] { 1, 2 }, Picks(p, Car, 4, layer: 3));
        Assert.Equal(new[] { 2 }, Picks(p, Car, 4, layer: 0));
    }

    [Fact]
    public void PastTheCandidateLimitTheNearestToTheCameraAreKept()
    {
        var p = new LightPicker(4);
        // Offered far to near; each lamp's score is its distance beyond its own reach.
        for (int i = LightPicker.MaxCandidates + 10; i >= 1; i--) p.Offer(Lamp(i, i * 10f));
        Assert.Equal(LightPicker.MaxCandidates, p.CandidateCount);
        var kept = Enumerable.Range(0, p.CandidateCount).Select(i => (int)p.CandidateAt(i).position.X).ToArray();
        Assert.Equal(Enumerable.Range(1, LightPicker.MaxCandidates).ToArray(), kept);
        p.Clear();
        Assert.Equal(0, p.CandidateCount);
        Assert.Empty(Picks(p, Car, 4));
    }

    // What the lit shader makes of one packed light at a point (before the surface's angle): the fall-off to the
    // range, and for spot lights the cone, as Shaders.LitFragment works them out.
    static float PackedShine(in LightPicker.Candidate c, Vector3 at)
    {
        c.ToShader(out var pos, out var colour, out var dir);
        var toL = new Vector3(pos.X, pos.Y, pos.Z) - at;
        float d2 = MathF.Max(toL.LengthSquared(), 1e-8f), inv = 1f / MathF.Sqrt(d2);
        float att = MathF.Max(1f - d2 * inv * pos.W, 0f);
        att *= att;
        if (colour.W > 0f)
        {
            float cone = Math.Clamp((Vector3.Dot(-toL * inv, new Vector3(dir.X, dir.Y, dir.Z)) - dir.W) * colour.W, 0f, 1f);
            att *= cone * cone * (3f - 2f * cone);
        }
        return att;
    }

    // The light as designed: (1 - d / range)² inside the range, and a spot's cone fading in from its edge over a
    // quarter of the way to its axis.
    static float DesignedShine(Vector3 lamp, float range, Vector3 axis, float halfAngle, bool spot, Vector3 at)
    {
        float d = Vector3.Distance(lamp, at);
        if (d >= range) return 0f;
        float att = (1f - d / range) * (1f - d / range);
        if (!spot) return att;
        float outer = MathF.Cos(halfAngle * MathF.PI / 180f), inner = outer + (1f - outer) * 0.25f;
        float c = Vector3.Dot(Vector3.Normalize(at - lamp), axis);
        float t = Math.Clamp((c - outer) / (inner - outer), 0f, 1f);
        return att * t * t * (3f - 2f * t);
    }

    [Theory]
    [InlineData(false, 0f, 0f, 0f)]      // a point light under itself, at the lamp
    [InlineData(false, 3f, 0f, 4f)]      // half way to its range
    [InlineData(false, 0f, -9f, 11f)]    // beyond its range
    [InlineData(true, 0f, -6f, 0f)]      // a spot pointing down, on its axis
    [InlineData(true, 1.5f, -6f, 0f)]    // inside the cone's soft edge
    [InlineData(true, 2.6f, -6f, 0f)]    // in the soft edge
    [InlineData(true, 6f, -1f, 0f)]      // outside the cone
    public void ThePackedLightShinesAsTheLightIsMeant(bool spot, float x, float y, float z)
    {
        var lamp = new Vector3(2f, 8f, -1f);
        var down = -Vector3.UnitY;
        const float range = 10f, halfAngle = 30f;
        var c = new LightPicker.Candidate
        {
            position = new Vector4(lamp, range),
            colour = new Vector4(1f, 0.5f, 0.2f, spot ? 1f : 0f),
            direction = new Vector4(down, MathF.Cos(halfAngle * MathF.PI / 180f)),
        };
        var at = lamp + new Vector3(x, y, z);
        float designed = DesignedShine(lamp, range, down, halfAngle, spot, at);
        if (spot && x == 3.2f) Assert.InRange(designed, 0.01f, 0.2f); // the case lies in the edge, not past it
        Assert.Equal(designed, PackedShine(c, at), 4);
    }
}
