using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;

namespace PatrolDrive.Game;

/// <summary>Removes its object after a lifetime; a projectile that starts too slowly lives only half a second.</summary>
public sealed class DestroyTime : Behaviour
{
    public float time = 5f;
    public bool arrow;
    public float minSpeed = 1f;
    public Rigidbody rigid;

    protected override void Awake()
    {
        if (arrow) rigid = GetComponent<Rigidbody>();
    }

    protected override void Start()
    {
        if (arrow && rigid != null && rigid.velocity.Length() < minSpeed && time > 0f) time = 0.5f;
    }

    protected override void Update()
    {
        if (time > 0f) time -= Time.deltaTime;
        if (time <= 0f) Destroy(gameObject);
    }
}
