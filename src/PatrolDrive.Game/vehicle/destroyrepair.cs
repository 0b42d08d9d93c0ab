using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Game;

/// <summary>
/// Swaps an object for its broken version (with a bang and a push) when <see cref="destroy"/> is switched on,
/// and back when it is switched off. Whatever sets <see cref="destroy"/> (scene data, an animation) decides.
/// </summary>
public sealed class destroyrepair : Behaviour
{
    public GameObject destroyedPrefab;
    GameObject cloneOfPrefab;
    public GameObject[] remainderOfTheObject = Array.Empty<GameObject>();
    /// <summary>The wanted state: true = broken.</summary>
    public bool destroy;
    /// <summary>The current state.</summary>
    public bool destroyed;
    public float force = 125f;
    public float radius = 5f;
    public float upwardModifier = 0.1f;
    public ForceMode forceMode = ForceMode.Force;
    public AudioClip[] brokenSound = Array.Empty<AudioClip>();
    AudioSource brokenAudio;

    /// <summary>The broken version currently shown, if any.</summary>
    public GameObject BrokenClone => cloneOfPrefab;

    protected override void Start()
    {
        SetRemainder(false);
        brokenAudio = BreakEffects.AddBreakAudio(gameObject);
    }

    protected override void Update()
    {
        if (destroy && !destroyed) Break();
        else if (!destroy && destroyed) Repair();
    }

    void Break()
    {
        var root = transform.root;
        if (destroyedPrefab != null) cloneOfPrefab = Instantiate(destroyedPrefab, root.position, root.rotation);
        else Log.Warning($"destroyrepair: \"{name}\" has no broken version to show");
        SetLooks(false);
        BreakEffects.PlayRandom(brokenAudio, brokenSound);
        BreakEffects.Explode(transform.position, force, radius, upwardModifier, forceMode);
        SetRemainder(true);
        destroyed = true;
    }

    void Repair()
    {
        SetLooks(true);
        if (cloneOfPrefab != null) Destroy(cloneOfPrefab);
        cloneOfPrefab = null;
        SetRemainder(false);
        destroyed = false;
    }

    void SetLooks(bool intact)
    {
        var r = GetComponent<MeshRenderer>();
        if (r != null) r.enabled = intact;
        var mc = GetComponent<MeshCollider>();
        if (mc != null) mc.enabled = intact;
    }

    void SetRemainder(bool active)
    {
        if (remainderOfTheObject == null) return;
        foreach (var piece in remainderOfTheObject)
            if (piece != null) piece.SetActive(active);
    }
}
