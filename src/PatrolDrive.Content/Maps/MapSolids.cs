using System.Numerics;

namespace PatrolDrive.Content.Maps;

/// <summary>
/// The things of a map a car cannot drive through (buildings, lamp posts, trees, walls, crane legs, containers),
/// noted as upright boxes while the world is laid out, so the physics is made from the same layout the eye sees.
/// Plain data: it is filled on the baking thread and read when the map's physics is placed.
/// </summary>
public sealed class MapSolids
{
    /// <summary>An upright box: the centre of its footprint on the ground, its size and its turn about y (degrees).</summary>
    public readonly record struct Solid(string Kind, Vector3 Foot, Vector3 Size, float Yaw);

    readonly List<Solid> solids = new();

    public IReadOnlyList<Solid> All => solids;
    public int Count => solids.Count;

    /// <summary>A box standing on <paramref name="foot"/> (the middle of its base).</summary>
    public void Box(string kind, Vector3 foot, Vector3 size, float yaw = 0f)
    {
        if (size.X <= 0f || size.Y <= 0f || size.Z <= 0f) return;
        solids.Add(new Solid(kind, foot, size, yaw));
    }

    /// <summary>A round post (trunk, lamp post, pole) as a square box of the same width.</summary>
    public void Post(string kind, Vector3 foot, float radius, float height) => Box(kind, foot, new Vector3(radius * 2f, height, radius * 2f));
}
