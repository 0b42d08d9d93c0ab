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
}
