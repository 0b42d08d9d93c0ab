using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>A checkpoint on a point: its goal points are its active descendants; a chain links checkpoints in order.</summary>
public sealed class AIChecks : Behaviour
{
    public AIChecks nextId;
    /// <summary>The checkpoint's object, then every active descendant in depth-first order (gathered when created).</summary>
    public List<Transform> allPos = new();

    protected override void Awake()
    {
        allPos.Clear();
        allPos.Add(transform);
        Gather(transform);
    }

    void Gather(Transform t)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.gameObject.activeSelf) continue;
            allPos.Add(c);
            Gather(c);
        }
    }

    /// <summary>
    /// A goal point: at random in mode 0 or without a next checkpoint, else the one nearest to
    /// <paramref name="lastGoal"/> on the ground plane (mode 2 is first 0 or 1 by chance). No goals: the checkpoint itself.
    /// </summary>
    public Vector3 getGoal(int mode, Vector3 lastGoal, Random random = null)
    {
        int goals = allPos.Count - 1;
        if (goals <= 0) return transform.position;
        int Next(int n) => random?.Next(n) ?? Rng.Range(0, n);
        if (mode == 2) mode = Next(2);
        if (mode == 0 || nextId == null) return allPos[1 + Next(goals)].position;
        int best = 1; float bestD = float.MaxValue;
        for (int i = 1; i < allPos.Count; i++)
        {
            var p = allPos[i].position;
            float dx = p.X - lastGoal.X, dz = p.Z - lastGoal.Z;
            float d = dx * dx + dz * dz;
            if (d < bestD) { bestD = d; best = i; }
        }
        return allPos[best].position;
    }
}
