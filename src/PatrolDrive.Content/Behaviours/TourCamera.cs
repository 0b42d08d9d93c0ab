using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Content.Behaviours;

/// <summary>
/// The showcase camera of a map: glides along a closed route over the lanes at a steady speed, looking a little
/// ahead and turning smoothly, so the streets pass by as if seen from a slow patrol.
/// </summary>
public sealed class TourCamera : Behaviour
{
    /// <summary>The route, a closed loop of points on the road surface.</summary>
    public Vector3[] route = Array.Empty<Vector3>();
    public float speed = 11f;
    public float height = 5.5f;
    public float lookAhead = 22f;
    public float turnRate = 2.5f;
    /// <summary>Distance along the route at which the tour begins.</summary>
    public float startAt;

    float[] cumulative = Array.Empty<float>();
    float total, travelled;

    public float RouteLength => total;

    protected override void Awake()
    {
        if (route == null || route.Length < 2) { Log.Warning($"TourCamera on \"{gameObject.name}\": the route needs at least two points"); enabled = false; return; }
        cumulative = new float[route.Length + 1];
        for (int i = 0; i < route.Length; i++)
            cumulative[i + 1] = cumulative[i] + Vector3.Distance(route[i], route[(i + 1) % route.Length]);
        total = cumulative[^1];
        travelled = startAt;
        Place(1f, true);
    }

    protected override void LateUpdate() => Place(Time.deltaTime, false);

    void Place(float dt, bool snap)
    {
        if (total <= 0f) return;
        travelled = Mathx.Repeat(travelled + speed * dt * (snap ? 0f : 1f), total);
        var eye = PointAt(travelled) + Vector3.UnitY * height;
        var target = PointAt(travelled + lookAhead) + Vector3.UnitY * (height * 0.45f);
        transform.position = eye;
        var want = Mathx.LookRotation(target - eye, Vector3.UnitY);
        transform.rotation = snap ? want : Quaternion.Slerp(transform.rotation, want, Math.Clamp(turnRate * dt, 0f, 1f));
    }

    /// <summary>The point at a distance along the looped route.</summary>
    public Vector3 PointAt(float distance)
    {
        distance = Mathx.Repeat(distance, total);
        int lo = 0, hi = route.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (cumulative[mid] <= distance) lo = mid; else hi = mid - 1;
        }
        float seg = cumulative[lo + 1] - cumulative[lo];
        float t = seg <= 0f ? 0f : (distance - cumulative[lo]) / seg;
        return Vector3.Lerp(route[lo], route[(lo + 1) % route.Length], t);
    }
}
