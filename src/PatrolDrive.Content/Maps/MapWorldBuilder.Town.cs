/*
 * Fills each zone of the map with its paving, buildings, trees and furniture. Zone picks the
 * filling by kind: it lays the slab first where one is needed, then hands over to the method for
 * that kind, and CityBlock in turn builds its four sides through Row. Meshes go into the shared
 * world by layer and position, while whatever should stop a car is noted separately in solids, so
 * a moved or resized object needs both changed. The layout comes from the one shared rng, so an
 * added, removed or reordered draw changes everything placed after it.
 */
using System.Numerics;
using PatrolDrive.Content.Meshes;
using PatrolDrive.Content.Textures;
using PatrolDrive.Engine.Core;
using W = PatrolDrive.Content.Maps.WorldMaterials;

namespace PatrolDrive.Content.Maps;

// The raised blocks of the town: the paved slab of each zone, the rows of buildings and houses round a block
// with trees along its kerbs, the park and the square in front of the police headquarters.
public sealed partial class MapWorldBuilder
{
    /// <summary>
    /// Park and Harbour lay their own slab because they use the ground layer instead of paving, and
    /// Beach gets none since it is not a raised block. An unknown kind only logs a warning, so the
    /// rest of the map is still built.
    /// </summary>
    void Zone(MapZone z)
    {
        switch (z.Kind)
        {
            case ZoneKind.City: Slab(z, Color.FromHex(0xD8D2C8)); CityBlock(z, tall: true); break;
            case ZoneKind.Houses: Slab(z, Color.FromHex(0xE0D8CA)); CityBlock(z, tall: false); break;
            case ZoneKind.Park: Park(z); break;
            case ZoneKind.Plaza: Slab(z, Color.FromHex(0xE6DCCB)); Plaza(z); break;
            case ZoneKind.Harbour: Harbour(z); break;
            case ZoneKind.Promenade: Slab(z, Color.FromHex(0xE6DCCB)); Promenade(z); break;
            case ZoneKind.Beach: Beach(z); break;
            default: Log.Warning($"map {map.Name}: zone kind \"{z.Kind}\" is not known; left empty"); break;
        }
    }

    /// <summary>A block raised to kerb height and paved: its edges are the pavements along the roads.</summary>
    void Slab(MapZone z, Color tint, string layer = W.Paving)
    {
        float h = map.KerbHeight;
        float w = z.MaxX - z.MinX, d = z.MaxZ - z.MinZ;
        // Cut into area-sized tiles so every area keeps its own part.
        float step = world.CellSize / 2;
        // The 0.01 margin keeps rounding in the summed steps from adding a sliver of a tile at the
        // far edge.
        for (float x = z.MinX; x < z.MaxX - 0.01f; x += step)
            for (float zz = z.MinZ; zz < z.MaxZ - 0.01f; zz += step)
            {
                // The last tile in each direction is cut to what is left: with a step of 80, a
                // zone 200 wide gets tiles of 80, 80 and 40.
                float tw = MathF.Min(step, z.MaxX - x), td = MathF.Min(step, z.MaxZ - zz);
                var c = new Vector3(x + tw / 2, h, zz + td / 2);
                world.For(layer, c).AddPlane(c, tw, td, tint, WorldPictures.PavingPeriod, Math.Max(1, (int)(MathF.Max(tw, td) / 20f)));
            }
        var kerb = world.For(W.Plain, new Vector3(z.MinX + w / 2, 0, z.MinZ + d / 2));
        // Centre and height together make the box run from 0.02 below zero up to exactly h, so it
        // meets the paving planes at the top and leaves no slit at the road.
        kerb.AddBox(new Vector3(z.MinX + w / 2, h / 2 - 0.01f, z.MinZ + d / 2), new Vector3(w, h + 0.02f, d), Color.FromHex(0xB0ABA2), 1f, BoxFaces.Top | BoxFaces.Bottom);
    }

    void CityBlock(MapZone z, bool tall)
    {
        float setback = map.PavementWidth;
        float x0 = z.MinX + setback, x1 = z.MaxX - setback, z0 = z.MinZ + setback, z1 = z.MaxZ - setback;
        // A block with less than 10 m inside its pavements stays bare paving, without trees too;
        // with 4 m pavements that means any side under 18 m.
        if (x1 - x0 < 10f || z1 - z0 < 10f) return;
        // Half the shorter inner side is the limit, so opposite rows can meet back to back but not
        // overlap: 30 m inside gives towers 15 m deep instead of 20.
        float depth = MathF.Min(tall ? 20f : 12f, MathF.Min(x1 - x0, z1 - z0) / 2f);
        // Front rows along the south and north sides span the whole width; the east and west rows fill between.
        Row(new Vector3(x0, 0, z0), new Vector3(x1, 0, z0), depth, 0f, tall);
        // The ends are swapped against the south row because Row builds to one fixed side of its
        // direction, and that side must be the inside of the block.
        Row(new Vector3(x1, 0, z1), new Vector3(x0, 0, z1), depth, 180f, tall);
        // Shortened by depth at both ends, as the corners belong to the front rows. In a shallow
        // block nothing may remain, and Row then returns at once.
        Row(new Vector3(x0, 0, z1 - depth), new Vector3(x0, 0, z0 + depth), depth, 90f, tall);
        Row(new Vector3(x1, 0, z0 + depth), new Vector3(x1, 0, z1 - depth), depth, -90f, tall);
        // Trees along the kerbs between the lamps.
        foreach (var (a, b) in new[] { (new Vector3(z.MinX, 0, z.MinZ + 2.2f), new Vector3(z.MaxX, 0, z.MinZ + 2.2f)), (new Vector3(z.MinX, 0, z.MaxZ - 2.2f), new Vector3(z.MaxX, 0, z.MaxZ - 2.2f)),
                                        (new Vector3(z.MinX + 2.2f, 0, z.MinZ), new Vector3(z.MinX + 2.2f, 0, z.MaxZ)), (new Vector3(z.MaxX - 2.2f, 0, z.MinZ), new Vector3(z.MaxX - 2.2f, 0, z.MaxZ)) })
        {
            float len = Vector3.Distance(a, b);
            for (float d = 12f; d < len - 12f; d += 17f)
            {
                // Roughly three in ten places stay empty. This draw comes before the lamp test and
                // the size draw after it, so swapping them would shift the random sequence.
                if (rng.NextDouble() < 0.3) continue;
                var p = Vector3.Lerp(a, b, d / len) + new Vector3(0, map.KerbHeight, 0);
                if (TooCloseToLamp(p)) continue;
                float scale = tall ? 0.62f + (float)rng.NextDouble() * 0.2f : 0.8f + (float)rng.NextDouble() * 0.3f;
                if (tall) Props.Tree(world.For(W.Plain, p), p, scale, rng);
                else Props.Palm(world.For(W.Plain, p), p, scale, rng);
                solids.Post("tree", p, (tall ? 0.25f : 0.3f) * scale, 3f);
            }
        }
    }

    /// <summary>Buildings side by side from <paramref name="a"/> to <paramref name="b"/>, their fronts facing the street on the right of a → b.</summary>
    void Row(Vector3 a, Vector3 b, float depth, float yaw, bool tall)
    {
        float len = Vector3.Distance(a, b);
        // Also keeps a zero-length row away from Normalize, which would give NaN.
        if (len < 6f) return;
        var dir = Vector3.Normalize(b - a);
        // The left-hand normal of the row: going east (1, 0, 0) it is (0, 0, 1), north into the
        // block.
        var inward = new Vector3(-dir.Z, 0, dir.X);
        float d = 0;
        while (d < len - 5f)
        {
            float w = MathF.Min(len - d, tall ? 14f + (float)rng.NextDouble() * 14f : 9f + (float)rng.NextDouble() * 6f);
            // A remainder under 7 m is too narrow for a building, so this one takes it: at d = 20
            // of 40 with w = 15, the 5 m left over make w 20 and the row ends flush.
            if (len - d - w < 7f) w = len - d;
            float gap = tall ? 0.4f : 2.5f;
            float dd = tall ? depth : MathF.Min(depth, 9f + (float)rng.NextDouble() * 3f);
            // Moved inward by half its own depth, so fronts stay on the line from a to b however
            // deep each house is.
            var centre = a + dir * (d + w / 2) + inward * (dd / 2) + new Vector3(0, map.KerbHeight, 0);
            // Downtown rises toward the middle of the map; the edges stay low.
            var mid = new Vector2((map.Land.X + map.Land.Z) / 2, (map.Land.Y + map.Land.W) / 2);
            float central = 1f - Math.Clamp(Vector2.Distance(new Vector2(centre.X, centre.Z), mid) / 260f, 0f, 1f);
            // Towers get 3 to 7 floors plus up to 15 more scaled by nearness to the middle:
            // halfway out (central 0.5) a draw of 11 adds 5. From 260 m outward nothing is added.
            int floors = tall ? rng.Next(3, 8) + (int)(central * rng.Next(0, 16)) : rng.Next(2, 4);
            var size = new Vector3(w - gap, floors * 3f + (tall ? 0.6f : 0.3f), dd);
            // Towers of nine floors and more are often glass offices.
            bool office = tall && floors >= 9 && rng.NextDouble() < 0.55;
            var facade = world.For(office ? W.Glass : W.Facade, centre);
            var plain = world.For(W.Plain, centre);
            var tint = office ? Props.GlassTints[rng.Next(Props.GlassTints.Length)] : Props.WallColours[rng.Next(Props.WallColours.Length)];
            if (tall) Props.Building(facade, plain, centre, yaw, size, tint, rng);
            else Props.House(facade, plain, centre, yaw, size, Props.HouseColours[rng.Next(Props.HouseColours.Length)], rng);
            solids.Box("building", centre, size, yaw);
            d += w;
        }
    }

    void Park(MapZone z)
    {
        Slab(z, Color.FromHex(0x8DB466), W.Ground);
        // Cross paths, a fountain in the middle, benches and trees.
        var c = new Vector3((z.MinX + z.MaxX) / 2, map.KerbHeight + 0.02f, (z.MinZ + z.MaxZ) / 2);
        var paths = world.For(W.Paving, c);
        paths.AddPlane(c, z.MaxX - z.MinX, 4f, Color.FromHex(0xE0D4BC), WorldPictures.PavingPeriod, 4);
        paths.AddPlane(c, 4f, z.MaxZ - z.MinZ, Color.FromHex(0xE0D4BC), WorldPictures.PavingPeriod, 4);
        var plain = world.For(W.Plain, c);
        // From here the cylinder positions are relative to the fountain's centre.
        plain.At(c);
        plain.AddCylinder(Vector3.Zero, 6f, 0.6f, 14, Color.FromHex(0xC8C0B0));
        plain.AddCylinder(new Vector3(0, 0.55f, 0), 5.4f, 0.05f, 14, Color.FromHex(0x5AA0C8));
        plain.AddCylinder(Vector3.Zero, 0.6f, 2.2f, 8, Color.FromHex(0xC8C0B0));
        plain.AddCylinder(new Vector3(0, 2.2f, 0), 1.6f, 0.3f, 10, Color.FromHex(0xC8C0B0));
        solids.Box("wall", c, new Vector3(10.4f, 0.6f, 10.4f), 22.5f);
        for (int k = 0; k < 46; k++)
        {
            float x = z.MinX + 5 + (float)rng.NextDouble() * (z.MaxX - z.MinX - 10), zz = z.MinZ + 5 + (float)rng.NextDouble() * (z.MaxZ - z.MinZ - 10);
            // Keeps trees off both paths and also out of the fountain: 5 m away on both axes is at
            // least 7.07 m from the centre, and the basin's radius is 6. Rejected tries are not
            // repeated, so 46 is an upper limit.
            if (MathF.Abs(x - c.X) < 5f || MathF.Abs(zz - c.Z) < 5f) continue;
            var p = new Vector3(x, map.KerbHeight, zz);
            float scale = 0.8f + (float)rng.NextDouble() * 0.6f;
            Props.Tree(world.For(W.Plain, p), p, scale, rng);
            solids.Post("tree", p, 0.25f * scale, 2.2f * scale);
        }
        for (int k = 0; k < 4; k++)
        {
            float a = k * MathF.PI / 2 + MathF.PI / 4;
            // The angles are 45, 135, 225 and 315 degrees, which puts the benches between the
            // paths, about 7.07 m off on each axis. The -0.02 takes back the lift of the paths.
            var p = c + new Vector3(MathF.Sin(a) * 10f, -0.02f, MathF.Cos(a) * 10f);
            Props.Bench(world.For(W.Plain, p), p, a * Mathx.Rad2Deg + 180f);
        }
    }

    void Plaza(MapZone z)
    {
        var c = new Vector3((z.MinX + z.MaxX) / 2, map.KerbHeight, (z.MinZ + z.MaxZ) / 2);
        var plain = world.For(W.Plain, c);
        // A civic building (the police headquarters) set back behind a square with a flag pole.
        float w = MathF.Min(46f, z.MaxX - z.MinX - 16f), d = MathF.Min(24f, (z.MaxZ - z.MinZ) / 2f - 6f);
        var hq = new Vector3(c.X, map.KerbHeight, z.MaxZ - map.PavementWidth - d / 2);
        Props.Building(world.For(W.Facade, hq), plain, hq, 180f, new Vector3(w, 12.6f, d), Color.FromHex(0xE4E0D8), rng);
        solids.Box("building", hq, new Vector3(w, 12.6f, d), 180f);
        // The positions below are world coordinates, so no transform may be left over from the
        // building.
        plain.ResetTransform();
        plain.AddBlock(new Vector3(c.X, map.KerbHeight, hq.Z - d / 2 - 1.5f), new Vector3(w * 0.5f, 0.4f, 3f), Color.FromHex(0xC8C2B8));
        plain.AddBlock(new Vector3(c.X, map.KerbHeight + 12.6f, hq.Z), new Vector3(w * 0.3f, 3f, d * 0.5f), Color.FromHex(0x1F4E9A));
        var glow = world.For(W.Glow, c);
        // Halfway up the 3 m roof block (12.6 + 1.5), with its back touching the block's front
        // face.
        glow.AddBox(new Vector3(c.X, map.KerbHeight + 14.1f, hq.Z - d * 0.25f - 0.05f), new Vector3(w * 0.26f, 1.6f, 0.1f), Color.FromHex(0xE8F0FF));
        plain.AddCylinder(new Vector3(c.X + 10, map.KerbHeight, c.Z - 4), 0.12f, 12f, 6, Color.FromHex(0xD0D0D0));
        plain.AddBox(new Vector3(c.X + 11.2f, map.KerbHeight + 11f, c.Z - 4), new Vector3(2.4f, 1.4f, 0.05f), Color.FromHex(0x2F6FD6));
        // Patrol cars parked nose-out in front of the headquarters, in marked bays.
        for (int k = 0; k < 3; k++)
        {
            var bay = new Vector3(c.X - 9f + k * 5.5f, map.KerbHeight, hq.Z - d / 2 - 9f);
            // Only noted here; Instantiate builds the cars as objects of their own. The yaws come
            // to 176, 180 and 184 degrees.
            parked.Add(new ParkedCar(k * 3 % Cars.CarShapes.Count, bay, 180f + (k - 1) * 4f));
            plain.ResetTransform();
            plain.AddBox(bay + new Vector3(-2.75f, 0.01f, 0), new Vector3(0.15f, 0.02f, 5.5f), Color.white);
            if (k == 2) plain.AddBox(bay + new Vector3(2.75f, 0.01f, 0), new Vector3(0.15f, 0.02f, 5.5f), Color.white);
        }
        for (int k = 0; k < 8; k++)
        {
            var p = new Vector3(z.MinX + 8 + k * (z.MaxX - z.MinX - 16) / 7f, map.KerbHeight, c.Z - 14);
            if (k % 2 == 0) { Props.Tree(world.For(W.Plain, p), p, 0.7f, rng); solids.Post("tree", p, 0.18f, 1.6f); }
            else Props.Bench(world.For(W.Plain, p), p, 180f);
        }
    }
}
