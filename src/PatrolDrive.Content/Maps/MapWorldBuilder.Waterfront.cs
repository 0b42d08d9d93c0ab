/*
 * Builds the map's edge towards the water: a working harbour, a palm-lined promenade and a beach
 * with a lighthouse. Harbour lays its own slab, Promenade stands on the one Zone has already laid,
 * and Beach takes its heights from the ground and the sea level. As in the town, meshes and car
 * obstacles are recorded side by side, and the shared rng makes the order of draws part of the
 * layout.
 */
using System.Numerics;
using PatrolDrive.Content.Meshes;
using PatrolDrive.Engine.Core;
using W = PatrolDrive.Content.Maps.WorldMaterials;

namespace PatrolDrive.Content.Maps;

// The waterfront: the container harbour with its cranes and ships, the promenade and the beach with its
// lighthouse.
public sealed partial class MapWorldBuilder
{
    void Harbour(MapZone z)
    {
        Slab(z, Color.FromHex(0xA8A6A0), W.Ground);
        // The water lies on the low z side: cranes and bollards stand at larger z than this, ships
        // at smaller.
        float quayZ = z.MinZ;
        // Painted safety lines along the quay edge and the container lanes.
        var paint = world.For(W.Plain, new Vector3((z.MinX + z.MaxX) / 2, 0, quayZ));
        paint.AddBox(new Vector3((z.MinX + z.MaxX) / 2, map.KerbHeight + 0.01f, quayZ + 3f), new Vector3(z.MaxX - z.MinX - 4f, 0.02f, 0.3f), Color.FromHex(0xE8B73A));
        paint.AddBox(new Vector3((z.MinX + z.MaxX) / 2, map.KerbHeight + 0.01f, z.MaxZ - 25f), new Vector3(z.MaxX - z.MinX - 4f, 0.02f, 0.2f), Color.FromHex(0xECECE4));
        // Containers stacked in rows, cranes at the water's edge, bollards along the quay.
        for (float x = z.MinX + 10; x < z.MaxX - 14; x += 16f)
            for (int row = 0; row < 3; row++)
            {
                // About a quarter of the places stay empty, which opens gaps in the rows.
                if (rng.NextDouble() < 0.25) continue;
                int stack = rng.Next(1, 4);
                // One solid covers the whole stack, 7.8 m high for three containers, so its height
                // must follow the 2.6 m used for each mesh below.
                solids.Box("container", new Vector3(x + 6, map.KerbHeight, z.MaxZ - 14 - row * 3.2f), new Vector3(12f, stack * 2.6f, 2.4f));
                for (int s = 0; s < stack; s++)
                {
                    var p = new Vector3(x + 6, map.KerbHeight + s * 2.6f, z.MaxZ - 14 - row * 3.2f);
                    Props.Container(world.For(W.Plain, p), p, 0f, Props.ContainerColours[rng.Next(Props.ContainerColours.Length)]);
                }
            }
        for (float x = z.MinX + 30; x < z.MaxX - 20; x += 90f)
        {
            var p = new Vector3(x, map.KerbHeight, quayZ + 12);
            // Colours alternate along the quay: x = 30 gives 0.33 and the first colour, x = 120
            // gives 1.33 and the second.
            Props.Crane(world.For(W.Plain, p), p, 0f, (x / 90f) % 2 < 1 ? Color.FromHex(0xE0A030) : Color.FromHex(0xC8473A));
            // Only the four legs are solid, so a car can drive under the crane through openings of
            // 10.8 by 8.8 m.
            foreach (float lx in new[] { -6f, 6f })
                foreach (float lz in new[] { -5f, 5f })
                    solids.Box("crane", p + new Vector3(lx, 0, lz), new Vector3(1.2f, 28f, 1.2f));
        }
        var bollards = world.For(W.Plain, new Vector3((z.MinX + z.MaxX) / 2, 0, quayZ));
        for (float x = z.MinX + 4; x < z.MaxX - 2; x += 12f)
        {
            bollards.ResetTransform();
            bollards.AddCylinder(new Vector3(x, map.KerbHeight, quayZ + 1.2f), 0.3f, 0.7f, 6, Color.FromHex(0x2A2E36));
            solids.Post("bollard", new Vector3(x, map.KerbHeight, quayZ + 1.2f), 0.3f, 0.7f);
        }
        // Ships moored along the quay.
        for (float x = z.MinX + 50; x < z.MaxX - 40; x += 120f)
        {
            // The hull sits 0.2 below sea level and 14 m off the quay. No solid is noted for it.
            var p = new Vector3(x, SeaLevel - 0.2f, quayZ - 14f);
            Props.Boat(world.For(W.Plain, p), p, 90f, 44f, Color.FromHex(0x3A4E6A), rng);
        }
    }

    void Promenade(MapZone z)
    {
        for (float zz = z.MinZ + 8; zz < z.MaxZ - 4; zz += 20f)
        {
            var p = new Vector3((z.MinX + z.MaxX) / 2 + 0.8f, map.KerbHeight, zz);
            Props.Palm(world.For(W.Plain, p), p, 1.0f + (float)rng.NextDouble() * 0.3f, rng);
            solids.Post("tree", p, 0.3f, 3f);
        }
        // A single solid runs the full length, though the visible wall is made of 40 m pieces; its
        // outer face lies on the zone's edge.
        solids.Box("wall", new Vector3(z.MaxX - 0.2f, map.KerbHeight, (z.MinZ + z.MaxZ) / 2), new Vector3(0.4f, 0.7f, z.MaxZ - z.MinZ));
        // A low sea wall rail between promenade and sand.
        var b = world.For(W.Plain, new Vector3(z.MaxX, 0, (z.MinZ + z.MaxZ) / 2));
        for (float zz = z.MinZ; zz < z.MaxZ; zz += 40f)
        {
            b.ResetTransform();
            b.AddBlock(new Vector3(z.MaxX - 0.2f, map.KerbHeight, zz + 20f), new Vector3(0.4f, 0.7f, 40f), Color.FromHex(0xE8E0D0));
        }
    }

    void Beach(MapZone z)
    {
        for (int k = 0; k < 26; k++)
        {
            // Umbrellas keep to a 20 m strip starting 6 m in from the promenade side, and 20 m
            // away from both ends.
            float x = z.MinX + 6 + (float)rng.NextDouble() * 20f, zz = z.MinZ + 20 + (float)rng.NextDouble() * (z.MaxZ - z.MinZ - 40);
            // The beach has no flat slab, so each umbrella asks for the ground height at its own
            // spot.
            var p = new Vector3(x, GroundHeight(x, zz), zz);
            Props.Umbrella(world.For(W.Plain, p), p, rng);
        }
        var lh = new Vector3(z.MaxX - 18f, 0f, z.MinZ + 14f);
        var rock = world.For(W.Plain, lh);
        rock.At(lh + new Vector3(0, SeaLevel - 1f, 0));
        // Starts 1 m below the sea and is 2.2 high, so its top is at SeaLevel + 1.2, exactly where
        // the lighthouse stands. Change these together.
        rock.AddCylinder(Vector3.Zero, 12f, 2.2f, 9, Color.FromHex(0x8A847A), true, 8f);
        Props.Lighthouse(world.For(W.Plain, lh), world.For(W.Glow, lh), lh + new Vector3(0, SeaLevel + 1.2f, 0));
        // Reaches 1 m above the top of the rock.
        solids.Post("wall", lh + new Vector3(0, SeaLevel - 1f, 0), 8f, 3.2f);
        solids.Post("building", lh + new Vector3(0, SeaLevel + 1.2f, 0), 2.8f, 19f);
        for (int k = 0; k < 5; k++)
        {
            // Each boat lies 16 m further out and 55 m further along than the last, beyond the
            // beach's edge; only length and colour are random.
            var p = new Vector3(z.MaxX + 30 + k * 16f, SeaLevel - 0.1f, z.MinZ + 60 + k * 55f);
            Props.Boat(world.For(W.Plain, p), p, 20f + k * 50f, 9f + (float)rng.NextDouble() * 5f, Props.ContainerColours[rng.Next(Props.ContainerColours.Length)], rng);
        }
    }
}
