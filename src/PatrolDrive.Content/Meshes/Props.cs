/*
 * Static recipes that append coloured primitives to builders the caller owns, without creating
 * meshes or scene objects. A method first calls At on a builder to place and turn it, then gives
 * its shapes in local metres with y = 0 at the foot, so the numbers stay the same for any position
 * or heading. Nothing here resets that transform, so code that reuses a builder must set its own
 * or reset it. Variety comes from the Random passed in: the order and number of draws decide the
 * result, so with one shared generator an added draw changes what is built after it.
 */
using System.Numerics;
using PatrolDrive.Content.Textures;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Content.Meshes;

/// <summary>
/// Recipes for the low-poly pieces of the world: buildings with windows, houses with tiled roofs, trees and
/// palms, street lights, harbour cranes and containers, boats, a lighthouse. Each writes into the builders of
/// the materials it needs (facade, plain, glow) at a position and heading.
/// </summary>
public static class Props
{
    public static readonly Color[] WallColours =
    {
        Color.FromHex(0xE9D8C0), Color.FromHex(0xD7C2A8), Color.FromHex(0xC9D3DC), Color.FromHex(0xE6C9B4),
        Color.FromHex(0xBFC8B8), Color.FromHex(0xF0E6D2), Color.FromHex(0xD9B9A0), Color.FromHex(0xB9C4D4),
    };
    public static readonly Color[] GlassTints =
    {
        Color.FromHex(0xE4EEF6), Color.FromHex(0xD6E6F0), Color.FromHex(0xECEFF0), Color.FromHex(0xD2E2E6), Color.FromHex(0xE8E4F0),
    };
    public static readonly Color[] HouseColours =
    {
        Color.FromHex(0xF6EBD6), Color.FromHex(0xF2D9B8), Color.FromHex(0xE8F0F0), Color.FromHex(0xF7E0C8),
        Color.FromHex(0xDDEAF2), Color.FromHex(0xF4D4C4),
    };
    public static readonly Color Roof = Color.FromHex(0x8A8C90);
    public static readonly Color Terracotta = Color.FromHex(0xB8583A);
    public static readonly Color Metal = Color.FromHex(0x3C424C);
    public static readonly Color Trunk = Color.FromHex(0x6B4A32);
    public static readonly Color LampGlow = Color.FromHex(0xFFE2A0);

    /// <summary>
    /// An office or apartment block: facade walls (their texture lines up a floor every 3 m), a flat roof with
    /// a parapet and roof-top boxes, and a shop awning on the street side (local −z, the front).
    /// </summary>
    public static void Building(MeshBuilder facade, MeshBuilder plain, Vector3 baseCentre, float yaw, Vector3 size, Color wall, Random rng)
    {
        facade.At(baseCentre, yaw);
        // AddBlock measures from the centre of its base, while AddBox measures from its middle.
        // Here the walls rise from y = 0 to size.Y, and the later boxes add half their own height
        // to sit on top.
        facade.AddBlock(Vector3.Zero, size, wall, WorldPictures.FacadePeriod, BoxFaces.Top | BoxFaces.Bottom);
        plain.At(baseCentre, yaw);
        var roofTone = Color.Lerp(Roof, wall, 0.25f);
        // The slab spans size.Y to size.Y + 0.2 and overhangs the walls by 0.1 on each side.
        // Roof-top pieces therefore start at size.Y + 0.2.
        plain.AddBox(new Vector3(0, size.Y + 0.1f, 0), new Vector3(size.X + 0.2f, 0.2f, size.Z + 0.2f), roofTone);
        // Parapet rim.
        var rim = Color.Lerp(wall, Color.black, 0.15f);
        // The rim straddles the wall line, 0.2 out and 0.2 in, and reaches 0.8 above the walls.
        // The front and back pieces are 0.4 longer than the building so that they fill the
        // corners, which the side pieces, just size.Z long, leave open.
        plain.AddBox(new Vector3(0, size.Y + 0.45f, size.Z / 2), new Vector3(size.X + 0.4f, 0.7f, 0.4f), rim);
        plain.AddBox(new Vector3(0, size.Y + 0.45f, -size.Z / 2), new Vector3(size.X + 0.4f, 0.7f, 0.4f), rim);
        plain.AddBox(new Vector3(size.X / 2, size.Y + 0.45f, 0), new Vector3(0.4f, 0.7f, size.Z), rim);
        plain.AddBox(new Vector3(-size.X / 2, size.Y + 0.45f, 0), new Vector3(0.4f, 0.7f, size.Z), rim);
        // The upper bound of Next is exclusive, so this gives one to three boxes.
        int boxes = rng.Next(1, 4);
        for (int i = 0; i < boxes; i++)
        {
            var s = new Vector3(2f + (float)rng.NextDouble() * 3f, 1.2f + (float)rng.NextDouble() * 1.8f, 2f + (float)rng.NextDouble() * 3f);
            // Subtracting the box's own width and another 1 m keeps its edge at least 0.5 m inside
            // the wall line, clear of the rim. With size.X = 20 and s.X = 4 the centre moves
            // within ±7.5, so the edge reaches 9.5 of 10. Boxes can be 5 m wide, so this margin
            // needs a footprint of at least 6 m both ways. Boxes are not tested against each other
            // and may overlap.
            var p = new Vector3(((float)rng.NextDouble() - 0.5f) * (size.X - s.X - 1f), size.Y + 0.2f, ((float)rng.NextDouble() - 0.5f) * (size.Z - s.Z - 1f));
            plain.AddBlock(p, s, Color.FromHex(0xA4A8AE));
        }
        // About a third of buildings take this branch, and it draws two more random numbers, so
        // the generator's later values depend on the outcome.
        if (rng.NextDouble() < 0.35)
        {
            // A water tank on legs, a city-roof classic.
            var p = new Vector3(((float)rng.NextDouble() - 0.5f) * (size.X - 5f), size.Y + 0.2f, ((float)rng.NextDouble() - 0.5f) * (size.Z - 5f));
            // The parts stack from p: the base block fills 0 to 1.6, the drum 1.6 to 4.0 and the
            // conical lid starts at 4.0. Changing one height means moving the parts above it.
            plain.AddCylinder(p + new Vector3(0, 1.6f, 0), 1.5f, 2.4f, 8, Color.FromHex(0x8A6A4E));
            plain.AddCone(p + new Vector3(0, 4f, 0), 1.6f, 0.8f, 8, Color.FromHex(0x5A4636));
            plain.AddBlock(p, new Vector3(2.2f, 1.6f, 2.2f), Metal);
        }
        // Shop awning over the street door.
        var awning = AwningColours[rng.Next(AwningColours.Length)];
        // The awning is 8 to 14 m wide but is cut to 2 m less than the front. For size.X = 12 a
        // middle draw asks for 11 and gets 10; the offset below is then at most 0.5 either way,
        // which leaves 0.5 m of wall at the nearer end. The front must be wider than 2 m for the
        // width to stay positive.
        float w = MathF.Min(size.X - 2f, 8f + (float)rng.NextDouble() * 6f);
        plain.AddBox(new Vector3(((float)rng.NextDouble() - 0.5f) * (size.X - w - 1f), 3.1f, -size.Z / 2 - 0.9f), new Vector3(w, 0.25f, 1.8f), awning);
    }

    /// <summary>
    /// Shared by the shop awnings and the beach umbrellas. Both pick by the array's length, so
    /// adding or removing an entry changes the colours chosen for an existing seed.
    /// </summary>
    static readonly Color[] AwningColours = { Color.FromHex(0xC8473A), Color.FromHex(0x2F7A5A), Color.FromHex(0x2F5FA8), Color.FromHex(0xE0A030), Color.FromHex(0x7A4A8A) };

    /// <summary>A seaside house: two or three floors, a pitched terracotta roof, window texture on the walls.</summary>
    public static void House(MeshBuilder facade, MeshBuilder plain, Vector3 baseCentre, float yaw, Vector3 size, Color wall, Random rng)
    {
        facade.At(baseCentre, yaw);
        facade.AddBlock(Vector3.Zero, size, wall, WorldPictures.FacadePeriod, BoxFaces.Top | BoxFaces.Bottom);
        plain.At(baseCentre, yaw);
        // hx and hz reach 0.5 past the walls to form the eaves, and the roof rises by 0.35 of the
        // shorter side. A 10 × 8 house with 6 m walls gets hx = 5.5, hz = 4.5 and a ridge at 8.8.
        // The ridge follows x even when z is the longer side.
        float hx = size.X / 2 + 0.5f, hz = size.Z / 2 + 0.5f, y0 = size.Y, ridge = size.Y + MathF.Min(size.X, size.Z) * 0.35f;
        var roof = Color.Lerp(Terracotta, Color.FromHex(0x9A4A32), (float)rng.NextDouble());
        // Ridge runs along x: two sloped quads and two gable triangles.
        plain.AddQuad(new(-hx, y0, -hz), new(-hx, ridge, 0), new(hx, ridge, 0), new(hx, y0, -hz), roof);
        // The corners run from +x to −x here, the reverse of the other slope, so that this face
        // also points outward.
        plain.AddQuad(new(hx, y0, hz), new(hx, ridge, 0), new(-hx, ridge, 0), new(-hx, y0, hz), roof);
        // The gables stand on the wall line, hence the 0.5 taken back off hz, and their tips stop
        // 0.3 below the ridge so that they stay under the sloping roof. The two triangles list
        // their corners in opposite order to face −x and +x.
        plain.AddTriangle(new(-size.X / 2, y0, hz - 0.5f), new(-size.X / 2, ridge - 0.3f, 0), new(-size.X / 2, y0, -hz + 0.5f), new(0, 0), new(0.5f, 1), new(1, 0), wall);
        plain.AddTriangle(new(size.X / 2, y0, -hz + 0.5f), new(size.X / 2, ridge - 0.3f, 0), new(size.X / 2, y0, hz - 0.5f), new(0, 0), new(0.5f, 1), new(1, 0), wall);
        // Door and a little porch roof at the front.
        plain.AddBox(new Vector3(0, 1.1f, -size.Z / 2 - 0.05f), new Vector3(1.2f, 2.2f, 0.12f), Color.FromHex(0x6A4A38));
        plain.AddBox(new Vector3(0, 2.6f, -size.Z / 2 - 0.6f), new Vector3(2.4f, 0.15f, 1.2f), roof);
    }

    /// <summary>A round broad-leaf tree: trunk and two stacked leafy lumps.</summary>
    public static void Tree(MeshBuilder plain, Vector3 at, float scale, Random rng)
    {
        plain.At(at, (float)rng.NextDouble() * 360f);
        var leaf = Color.Lerp(Color.FromHex(0x5E8F3A), Color.FromHex(0x86A843), (float)rng.NextDouble());
        plain.AddCylinder(Vector3.Zero, 0.25f * scale, 2.2f * scale, 5, Trunk);
        // The crown is continuous because each radius continues the last: 1.9 widens to 2.2, 2.2
        // narrows to 1.1, and the cone closes from 1.1. The trunk runs 0.4 into the lowest lump,
        // and the tree ends at 5.6 × scale.
        plain.AddCylinder(new Vector3(0, 1.8f * scale, 0), 1.9f * scale, 1.6f * scale, 7, leaf, true, 2.2f * scale);
        plain.AddCylinder(new Vector3(0, 3.4f * scale, 0), 2.2f * scale, 1.4f * scale, 7, Color.Lerp(leaf, Color.white, 0.08f), true, 1.1f * scale);
        plain.AddCone(new Vector3(0, 4.8f * scale, 0), 1.1f * scale, 0.8f * scale, 7, Color.Lerp(leaf, Color.white, 0.12f));
    }

    /// <summary>A conifer: trunk and three stacked cones (hillside forest).</summary>
    public static void Pine(MeshBuilder plain, Vector3 at, float scale, Random rng)
    {
        plain.At(at, (float)rng.NextDouble() * 360f);
        var leaf = Color.Lerp(Color.FromHex(0x2F6A3A), Color.FromHex(0x4A7F3A), (float)rng.NextDouble());
        plain.AddCylinder(Vector3.Zero, 0.22f * scale, 1.6f * scale, 5, Trunk);
        // Each cone starts below the tip of the one beneath (1.2 to 4.0, 2.6 to 5.0, 3.9 to 5.9,
        // times scale), so no gap shows between the tiers.
        plain.AddCone(new Vector3(0, 1.2f * scale, 0), 2.0f * scale, 2.8f * scale, 7, leaf);
        plain.AddCone(new Vector3(0, 2.6f * scale, 0), 1.6f * scale, 2.4f * scale, 7, Color.Lerp(leaf, Color.white, 0.06f));
        plain.AddCone(new Vector3(0, 3.9f * scale, 0), 1.1f * scale, 2.0f * scale, 7, Color.Lerp(leaf, Color.white, 0.12f));
    }

    /// <summary>A palm: a leaning trunk of segments and a crown of drooping fronds.</summary>
    public static void Palm(MeshBuilder plain, Vector3 at, float scale, Random rng)
    {
        // The trunk leans toward local +x, so this random heading is what makes palms lean in
        // different directions.
        float yaw = (float)rng.NextDouble() * 360f;
        plain.At(at, yaw);
        var top = Vector3.Zero;
        for (int i = 0; i < 5; i++)
        {
            // Five steps carry the top to (0.9, 6.5) × scale. The segments stand upright and are
            // shifted sideways; each is 1.35 tall for a 1.3 step, so neighbours overlap, and its
            // top radius equals the next one's bottom radius.
            var next = top + new Vector3(0.18f * scale, 1.3f * scale, 0);
            plain.AddCylinder(top, (0.3f - i * 0.03f) * scale, 1.35f * scale, 5, Color.Lerp(Trunk, Color.FromHex(0xA08060), i / 5f), false, (0.27f - i * 0.03f) * scale);
            top = next;
        }
        var frond = Color.FromHex(0x4F8F3A);
        for (int i = 0; i < 7; i++)
        {
            float a = i * MathF.Tau / 7f;
            var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            // A horizontal vector at right angles to d, giving the frond its half width at the
            // middle.
            var side = new Vector3(d.Z, 0, -d.X) * 0.45f * scale;
            // The frond first rises 0.35 above the crown, then falls to 1.0 below it at the tip,
            // which makes the droop.
            var mid = top + d * 1.8f * scale + Vector3.UnitY * 0.35f * scale;
            var tip = top + d * 3.4f * scale - Vector3.UnitY * 1.0f * scale;
            // Each half of the frond is added twice with the corners in opposite order, so it has
            // a face on both sides and can be seen from above and below.
            plain.AddTriangle(top, mid + side, mid - side, new(0, 0), new(1, 0), new(0, 1), frond);
            plain.AddTriangle(top, mid - side, mid + side, new(0, 0), new(1, 0), new(0, 1), frond);
            plain.AddTriangle(mid - side, tip, mid + side, new(0, 0), new(1, 0), new(0, 1), Color.Lerp(frond, Color.black, 0.1f));
            plain.AddTriangle(mid + side, tip, mid - side, new(0, 0), new(1, 0), new(0, 1), Color.Lerp(frond, Color.black, 0.1f));
        }
    }

    /// <summary>A street light at the kerb whose arm reaches over the road toward local +x.</summary>
    public static void StreetLight(MeshBuilder plain, MeshBuilder glow, Vector3 at, float yaw)
    {
        plain.At(at, yaw);
        plain.AddCylinder(Vector3.Zero, 0.2f, 0.6f, 6, Metal);
        plain.AddCylinder(new Vector3(0, 0.6f, 0), 0.12f, 6.6f, 6, Metal);
        plain.AddBox(new Vector3(1.1f, 7.1f, 0), new Vector3(2.4f, 0.14f, 0.14f), Metal);
        plain.AddBox(new Vector3(2.3f, 7.05f, 0), new Vector3(0.9f, 0.22f, 0.45f), Metal);
        glow.At(at, yaw);
        // The lamp overlaps the underside of its housing by 0.01 and hangs 0.09 below it. It is
        // smaller than the housing in plan, so the glow shows beneath the head.
        glow.AddBox(new Vector3(2.3f, 6.9f, 0), new Vector3(0.75f, 0.1f, 0.35f), LampGlow);
    }

    public static void Bench(MeshBuilder plain, Vector3 at, float yaw)
    {
        plain.At(at, yaw);
        plain.AddBox(new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.5f), Color.FromHex(0x8A5A3A));
        // The backrest is on the +z side, so someone sitting here faces local −z.
        plain.AddBox(new Vector3(0, 0.8f, 0.22f), new Vector3(1.8f, 0.4f, 0.06f), Color.FromHex(0x8A5A3A));
        plain.AddBox(new Vector3(-0.75f, 0.22f, 0), new Vector3(0.08f, 0.45f, 0.45f), Metal);
        plain.AddBox(new Vector3(0.75f, 0.22f, 0), new Vector3(0.08f, 0.45f, 0.45f), Metal);
    }

    public static readonly Color[] ContainerColours =
    {
        Color.FromHex(0xC0392B), Color.FromHex(0x2E6DB4), Color.FromHex(0x27AE60), Color.FromHex(0xE67E22),
        Color.FromHex(0x8E44AD), Color.FromHex(0xD4AC0D), Color.FromHex(0x7F8C8D),
    };

    /// <summary>A shipping container (12 × 2.6 × 2.4) with ribbed sides.</summary>
    public static void Container(MeshBuilder plain, Vector3 at, float yaw, Color c)
    {
        plain.At(at, yaw);
        plain.AddBlock(Vector3.Zero, new Vector3(12f, 2.6f, 2.4f), c);
        var rib = Color.Lerp(c, Color.black, 0.18f);
        for (int i = 0; i < 8; i++)
        {
            // Eight ribs at 1.5 m spacing run from −5.25 to 5.25, centred on the 12 m side. A
            // different count needs a new start value to stay centred.
            float x = -5.25f + i * 1.5f;
            plain.AddBox(new Vector3(x, 1.3f, 1.22f), new Vector3(0.25f, 2.4f, 0.06f), rib);
            plain.AddBox(new Vector3(x, 1.3f, -1.22f), new Vector3(0.25f, 2.4f, 0.06f), rib);
        }
    }

    /// <summary>A gantry crane on the quay, its boom reaching out over the water (local −z).</summary>
    public static void Crane(MeshBuilder plain, Vector3 at, float yaw, Color c)
    {
        plain.At(at, yaw);
        foreach (float x in new[] { -6f, 6f })
            foreach (float z in new[] { -5f, 5f })
                plain.AddBlock(new Vector3(x, 0, z), new Vector3(1.2f, 28f, 1.2f), c);
        // The platform spans 26.7 to 28.3 and so encloses the tops of the 28 m legs.
        plain.AddBox(new Vector3(0, 27.5f, 0), new Vector3(14f, 1.6f, 12f), c);
        // Centred at z = −14 and 44 long, the boom reaches from 8 behind the crane's centre to 36
        // in front of it.
        plain.AddBox(new Vector3(0, 29f, -14f), new Vector3(3f, 1.8f, 44f), c);
        plain.AddBox(new Vector3(0, 30.5f, 4f), new Vector3(5f, 3f, 5f), Color.FromHex(0xE8E8E0));
        plain.AddBox(new Vector3(0, 2f, 0), new Vector3(14f, 1f, 1f), c);
        plain.AddBox(new Vector3(0, 27f, -30f), new Vector3(2f, 2f, 2f), Metal);
    }

    /// <summary>A boat: a hull tapered to its bow (local +z) and a cabin.</summary>
    public static void Boat(MeshBuilder plain, Vector3 at, float yaw, float length, Color hull, Random rng)
    {
        plain.At(at, yaw);
        // All hull sizes follow from the length: a 10 m boat is 3.2 wide and 1.6 high, with l = 5
        // as its half length. The sides run to 0.55 of l, here z = 2.75, where the bow begins.
        float w = length * 0.32f, h = length * 0.16f, l = length / 2;
        var deck = Color.FromHex(0xE8DCC0);
        // Hull sides taper to a point at the bow.
        plain.AddQuad(new(-w / 2, 0, -l), new(-w / 2, h, -l), new(w / 2, h, -l), new(w / 2, 0, -l), hull);
        plain.AddQuad(new(-w / 2, 0, -l), new(-w / 3, 0, l * 0.55f), new(-w / 2, h, l * 0.55f), new(-w / 2, h, -l), hull);
        plain.AddQuad(new(w / 2, h, -l), new(w / 2, h, l * 0.55f), new(w / 3, 0, l * 0.55f), new(w / 2, 0, -l), hull);
        // Three triangles close the bow, left, right and underneath, meeting at one point at deck
        // height. Their corner order makes them face outward, so keep it when moving points.
        plain.AddTriangle(new(-w / 2, h, l * 0.55f), new(-w / 3, 0, l * 0.55f), new(0, h, l), new(0, 0), new(1, 0), new(0, 1), hull);
        plain.AddTriangle(new(w / 3, 0, l * 0.55f), new(w / 2, h, l * 0.55f), new(0, h, l), new(0, 0), new(1, 0), new(0, 1), hull);
        plain.AddTriangle(new(-w / 3, 0, l * 0.55f), new(w / 3, 0, l * 0.55f), new(0, h, l), new(0, 0), new(1, 0), new(0, 1), hull);
        plain.AddQuad(new(-w / 2, h, -l), new(-w / 2, h, l * 0.55f), new(w / 2, h, l * 0.55f), new(w / 2, h, -l), deck);
        plain.AddTriangle(new(-w / 2, h, l * 0.55f), new(0, h, l), new(w / 2, h, l * 0.55f), new(0, 0), new(0, 1), new(1, 0), deck);
        plain.AddBlock(new Vector3(0, h, -l * 0.2f), new Vector3(w * 0.6f, h * 1.2f, l * 0.6f), Color.FromHex(0xF4F4F0));
        // The window band sits on the cabin's front face at z = 0.1 × l. It is slightly wider than
        // the cabin, so it shows at the sides too.
        plain.AddBox(new Vector3(0, h + h * 0.9f, -l * 0.2f + l * 0.3f), new Vector3(w * 0.62f, h * 0.35f, 0.08f), Color.FromHex(0x2F4660));
        // Half of the boats get a mast. The draw is made either way, so each boat takes exactly
        // one number from the generator.
        if (rng.NextDouble() < 0.5) plain.AddCylinder(new Vector3(0, h, l * 0.1f), 0.08f, length * 0.7f, 4, Color.FromHex(0xD0D0D0));
    }

    /// <summary>A striped lighthouse with its lantern glowing.</summary>
    public static void Lighthouse(MeshBuilder plain, MeshBuilder glow, Vector3 at)
    {
        plain.At(at);
        plain.AddCylinder(Vector3.Zero, 4f, 1.5f, 10, Color.FromHex(0x9A9A9A));
        for (int i = 0; i < 6; i++)
        {
            // Six 3 m bands climb from 1.5 to 19.5 while the radius shrinks from 2.8 to 1.6; r1
            // equals the next band's r0, which keeps the taper smooth. The gallery, lantern and
            // cap below use fixed heights that rely on this total, so changing the bands means
            // moving them as well.
            float y = 1.5f + i * 3f, r0 = 2.8f - i * 0.2f, r1 = 2.8f - (i + 1) * 0.2f;
            plain.AddCylinder(new Vector3(0, y, 0), r0, 3f, 10, i % 2 == 0 ? Color.FromHex(0xF4F4F0) : Color.FromHex(0xC83A32), false, r1);
        }
        plain.AddCylinder(new Vector3(0, 19.5f, 0), 2.2f, 0.4f, 10, Metal);
        plain.AddCone(new Vector3(0, 22.4f, 0), 1.8f, 1.6f, 10, Color.FromHex(0xC83A32));
        glow.At(at);
        glow.AddCylinder(new Vector3(0, 19.9f, 0), 1.5f, 2.5f, 10, Color.FromHex(0xFFF0B0));
    }

    /// <summary>A beach umbrella over a towel.</summary>
    public static void Umbrella(MeshBuilder plain, Vector3 at, Random rng)
    {
        plain.At(at, (float)rng.NextDouble() * 360f);
        var c = AwningColours[rng.Next(AwningColours.Length)];
        plain.AddCylinder(Vector3.Zero, 0.05f, 2.3f, 4, Color.FromHex(0xE0E0E0));
        // The canopy spans 1.9 to 2.5, so the top of the 2.3 m pole is hidden inside it.
        plain.AddCone(new Vector3(0, 1.9f, 0), 1.5f, 0.6f, 8, c);
        plain.AddBox(new Vector3(0.9f, 0.02f, 0.3f), new Vector3(1.8f, 0.03f, 0.8f), Color.Lerp(c, Color.white, 0.5f));
    }

    /// <summary>
    /// A traffic light on a junction corner: a pole, an arm over the road toward local +x, and a head with
    /// red, amber and green lamps; <paramref name="lit"/> picks the one that glows (0 red, 1 amber, 2 green).
    /// </summary>
    public static void TrafficLight(MeshBuilder plain, MeshBuilder glow, Vector3 at, float yaw, int lit)
    {
        plain.At(at, yaw);
        plain.AddCylinder(Vector3.Zero, 0.14f, 5.6f, 6, Metal);
        plain.AddBox(new Vector3(2.2f, 5.4f, 0), new Vector3(4.4f, 0.16f, 0.16f), Metal);
        plain.AddBox(new Vector3(4.2f, 4.7f, 0), new Vector3(0.45f, 1.35f, 0.4f), Color.FromHex(0x22252B));
        plain.AddBox(new Vector3(0, 2.6f, -0.2f), new Vector3(0.3f, 0.8f, 0.25f), Color.FromHex(0x22252B));
        glow.At(at, yaw);
        var off = Color.FromHex(0x3A3A3A);
        var colours = new[] { Color.FromHex(0xFF3020), Color.FromHex(0xFFB020), Color.FromHex(0x30E060) };
        for (int i = 0; i < 3; i++)
        {
            // Unlit lamps keep a fifth of their own colour so they can still be told apart. A
            // value of lit outside 0 to 2 leaves all three dim.
            var c = i == lit ? colours[i] : Color.Lerp(off, colours[i], 0.2f);
            // Lamps face both ways along the road the arm spans.
            glow.AddBox(new Vector3(4.2f, 5.15f - i * 0.42f, 0), new Vector3(0.3f, 0.3f, 0.44f), c);
        }
        // The small head on the pole has a single lamp: green and 0.3 lower when lit is 2,
        // otherwise red in the upper place, so amber also shows red here. It stands just proud of
        // its housing on the −z side.
        glow.AddBox(new Vector3(0, 2.75f - (lit == 2 ? 0.3f : 0f), -0.33f), new Vector3(0.18f, 0.18f, 0.02f), lit == 2 ? Color.FromHex(0x30E060) : Color.FromHex(0xFF3020));
    }
}
