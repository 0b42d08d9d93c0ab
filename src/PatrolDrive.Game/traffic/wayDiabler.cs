using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>
/// A traffic car's spawn blocker: no car is spawned on a point within <see cref="radius"/> of it. It rides on the car
/// as a plain child object and is asked only when a spawn area picks a point (<see cref="AnyCovers"/>), so it
/// costs nothing per step: no body, no trigger, no pairs with the points it passes.
/// </summary>
public sealed class wayDiabler : Behaviour
{
    /// <summary>Metres round the blocker's centre in which nothing is spawned.</summary>
    public float radius = 10f;

    sealed class Blockers { public readonly List<wayDiabler> list = new(64); }

    protected override void OnEnable() => RuntimeState<Blockers>.Current.list.Add(this);

    protected override void OnDisable() => RuntimeState<Blockers>.Current.list.Remove(this);

    protected override void OnDestroy() => RuntimeState<Blockers>.Current.list.Remove(this);

    /// <summary>True when a ball of <paramref name="margin"/> round <paramref name="point"/> reaches into this blocker.</summary>
    public bool Covers(Vector3 point, float margin)
    {
        float reach = radius + margin;
        return Vector3.DistanceSquared(transform.position, point) < reach * reach;
    }

    /// <summary>True when any blocker of the running scene covers the point (a point's own size as the margin).</summary>
    public static bool AnyCovers(Vector3 point, float margin)
    {
        var list = RuntimeState<Blockers>.Current.list;
        for (int i = 0; i < list.Count; i++) if (list[i] != null && list[i].Covers(point, margin)) return true;
        return false;
    }

    /// <summary>The car is going: the blocker lets go of its points at once and goes with it.</summary>
    public void EnablingWaypointsOnSpawn()
    {
        enabled = false;
        Destroy(gameObject);
    }
}
