using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Packages;

namespace PatrolDrive.Game;

/// <summary>
/// Keeps a movable street prop asleep until the police car knocks it (the car arms it), then puts it back where
/// it stood once <see cref="DestorWait"/> seconds have passed. Disabled while asleep.
/// </summary>
public sealed class AwakeFreeze : Behaviour, IArmableProp
{
    public float DestorWait;
    public float maxWait;
    public bool goingToDestroy;
    public Vector3 pos;
    public Vector3 rot;

    protected override void Awake()
    {
        pos = transform.position;
        rot = transform.eulerAngles;
        Freeze();
        enabled = false;
    }

    /// <summary>Called by the car on a hard knock. A prop already counting down keeps counting from where it was.</summary>
    public void Arm()
    {
        goingToDestroy = true;
        enabled = true;
    }

    protected override void Update()
    {
        if (!goingToDestroy) return;
        if (DestorWait > 0f) { DestorWait -= Time.deltaTime; return; }

        var body = GetComponent<Rigidbody>();
        if (body != null) { body.position = pos; body.rotation = Mathx.Euler(rot); }
        else { transform.position = pos; transform.eulerAngles = rot; }
        Freeze();
        goingToDestroy = false;
        DestorWait = maxWait;
        enabled = false;
    }

    void Freeze()
    {
        var body = GetComponent<Rigidbody>();
        if (body == null) { Log.Warning($"AwakeFreeze: \"{name}\" has no physics body to keep asleep"); return; }
        // The body may not be in the physics world yet when the scene is just built.
        PhysicsWorld.ForCurrent()?.Flush();
        body.Sleep();
    }
}
