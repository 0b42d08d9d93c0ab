using System.Numerics;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Storage;

namespace PatrolDrive.Game;

/// <summary>
/// A star over the road: the player's car driving through it adds <see cref="value"/> stars, stores them, and shows
/// the pickup message and a rising "+N". Taken once per visit of the map. The star turns slowly while it waits.
/// </summary>
public sealed class StarPickup : Behaviour
{
    public const string PlayerTag = "Player";

    public int value = 1;
    /// <summary>Degrees per second about the upright axis.</summary>
    public float spin = 90f;
    public PickUpManager messages;
    /// <summary>The inactive "+N" template (an <see cref="addScore"/>) copied at each pickup.</summary>
    public addScore riser;
    public bool taken;
    public sfxPlay sound;
    public AudioClip chime;

    float yaw;

    protected override void Awake() => yaw = transform.eulerAngles.Y;

    protected override void Update()
    {
        yaw += spin * Time.deltaTime;
        if (yaw >= 360f) yaw -= 360f;
        transform.rotation = Mathx.Euler(0f, yaw, 0f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (taken || !IsPlayer(other)) return;
        taken = true;
        Config.stars += value;
        Config.saveStars();
        Prefs.Save();
        if (sound != null) sound.play(chime);
        if (messages != null) messages.showPick(2);
        if (riser != null)
        {
            var copy = Instantiate(riser.gameObject, riser.transform.parent);
            var score = copy.GetComponent<addScore>();
            score.AddScore(value);
            copy.SetActive(true);
        }
        gameObject.SetActive(false);
    }

    static bool IsPlayer(Collider c)
    {
        if (c.gameObject.tag == PlayerTag) return true;
        var body = c.attachedRigidbody;
        return body != null && body.gameObject.tag == PlayerTag;
    }
}
