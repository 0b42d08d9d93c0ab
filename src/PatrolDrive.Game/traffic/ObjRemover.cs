using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;

namespace PatrolDrive.Game;

/// <summary>Lets debris lie still for a while, then sinks it into the ground and removes it (or removes it at once).</summary>
public sealed class ObjRemover : Behaviour
{
    public Rigidbody rigid;
    public float time = 5f;
    /// <summary>Height at which the sinking object goes.</summary>
    public float pos = -2f;
    public bool noMove;
    [NonCloned] bool bodyRemoved;

    protected override void Awake() => rigid = GetComponent<Rigidbody>();

    protected override void Update()
    {
        if (rigid != null && !rigid.isKinematic) rigid.isKinematic = true;
        if (time > 0f) { time -= Time.deltaTime; return; }
        if (noMove) { Destroy(gameObject); return; }
        if (!bodyRemoved)
        {
            bodyRemoved = true;
            if (rigid != null) { Destroy(rigid); rigid = null; }
        }
        var p = transform.position;
        if (p.Y > pos) transform.position = p - new System.Numerics.Vector3(0f, Time.deltaTime, 0f);
        else Destroy(gameObject);
    }
}
