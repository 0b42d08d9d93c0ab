using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Game;

/// <summary>
/// The break and repair rule of the breakable props (<see cref="destroyrepair"/>) and the light-bar lamps
/// (<see cref="lights"/>). Whatever sets <see cref="destroy"/> (scene data, a trigger, an animation) decides;
/// the object follows it in the frame it changes. Breaking puts the broken version, when there is one, in at
/// the root of the object's hierarchy, hides the intact looks (their renderer and mesh collider), plays one of
/// the break sounds and pushes the bodies around; repairing shows the looks again and removes the broken
/// version. The two differ only in whose looks those are and in what else they do on the way
/// (<see cref="OnBroken"/>, <see cref="OnRepaired"/>).
/// </summary>
public abstract class Breakable : Behaviour
{
    public GameObject destroyedPrefab;
    /// <summary>The wanted state: true = broken.</summary>
    public bool destroy;
    /// <summary>The state shown now.</summary>
    public bool destroyed;
    /// <summary>The push of the break on the bodies within <see cref="radius"/> metres.</summary>
    public float force = 125f;
    public float radius = 5f;
    public float upwardModifier = 0.1f;
    public ForceMode forceMode = ForceMode.Force;
    public AudioClip[] brokenSound = Array.Empty<AudioClip>();
    GameObject cloneOfPrefab;
    AudioSource brokenAudio;

    /// <summary>The broken version currently shown, if any.</summary>
    public GameObject BrokenClone => cloneOfPrefab;

    /// <summary>The object whose renderer and mesh collider are the intact looks; none is allowed.</summary>
    protected abstract GameObject Looks { get; }

    /// <summary>The last step of a break, after its effects and before <see cref="destroyed"/> is set.</summary>
    protected virtual void OnBroken() { }

    /// <summary>The last step of a repair, before <see cref="destroyed"/> is cleared.</summary>
    protected virtual void OnRepaired() { }

    protected override void Start() => brokenAudio = BreakEffects.AddBreakAudio(gameObject);

    /// <summary>Breaks or repairs when <see cref="destroy"/> differs from <see cref="destroyed"/>; call once a frame.</summary>
    protected void FollowDestroy()
    {
        if (destroy && !destroyed) Break();
        else if (!destroy && destroyed) Repair();
    }

    void Break()
    {
        if (destroyedPrefab != null)
        {
            var root = transform.root;
            cloneOfPrefab = Instantiate(destroyedPrefab, root.position, root.rotation);
        }
        SetLooks(false);
        BreakEffects.PlayRandom(brokenAudio, brokenSound);
        BreakEffects.Explode(transform.position, force, radius, upwardModifier, forceMode);
        OnBroken();
        destroyed = true;
    }

    void Repair()
    {
        SetLooks(true);
        if (cloneOfPrefab != null) Destroy(cloneOfPrefab);
        cloneOfPrefab = null;
        OnRepaired();
        destroyed = false;
    }

    void SetLooks(bool intact)
    {
        var looks = Looks;
        if (looks == null) return;
        var r = looks.GetComponent<MeshRenderer>();
        if (r != null) r.enabled = intact;
        var mc = looks.GetComponent<MeshCollider>();
        if (mc != null) mc.enabled = intact;
    }
}
