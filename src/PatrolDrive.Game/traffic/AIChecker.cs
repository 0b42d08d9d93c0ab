using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Packages;

namespace PatrolDrive.Game;

/// <summary>
/// The trigger ahead of a traffic car: while anything is inside, the car stands braked; it drives again once the
/// space is clear. The player's car coming into it (layer 8) sounds the horn, unless it is already sounding.
/// </summary>
public sealed class AIChecker : Behaviour
{
    public const int HornLayer = 8;
    /// <summary>How far down a queue of cars the question "does it wait on the player?" is followed.</summary>
    public const int QueueDepth = 40;

    public TrafficCar trafficCar;
    /// <summary>The car's AI controller: held directly when the car has no waypoint driver (lane traffic).</summary>
    public CarAIControl aiControl;
    [NonCloned] public int count;
    [NonCloned] public List<GameObject> aiCars = new(8);
    public AudioClip[] beepClips = Array.Empty<AudioClip>();
    public AudioSource beepAudio;

    /// <summary>
    /// Two cars that wait on each other (nose to nose across a junction) would wait for ever: after this many
    /// seconds the car edges forward for <see cref="edgeTime"/>.
    /// </summary>
    public float edgeAfter = 4f;
    public float edgeTime = 2f;
    public float edgeSpeed = 3f;
    [NonCloned] float edgingFor;

    /// <summary>How many times the car edged forward to break a standstill.</summary>
    public int edges { get; private set; }

    /// <summary>Seconds since the space ahead was last clear (the traffic watch reads it).</summary>
    public float blockedFor { get; private set; }
    /// <summary>Something on the horn layer (the player's car) is among what stands ahead.</summary>
    public bool blockedByPlayer
    {
        get
        {
            for (int i = 0; i < aiCars.Count; i++) if (aiCars[i] != null && aiCars[i].layer == HornLayer) return true;
            return false;
        }
    }

    /// <summary>Nothing ahead, never edged: as a new copy starts (for a car kept and put back).</summary>
    internal void ResetForReuse()
    {
        count = 0;
        aiCars.Clear();
        edgingFor = 0f;
        edges = 0;
        blockedFor = 0f;
    }

    protected override void Update()
    {
        if (count > 0) blockedFor += Time.deltaTime; else blockedFor = 0f;
        if (edgingFor > 0f)
        {
            edgingFor -= Time.deltaTime;
            if (edgingFor > 0f) return;
            SetEdging(false);
            blockedFor = 0f;
            Hold(count <= 0);
            return;
        }
        if (count > 0 && blockedFor > edgeAfter && WaitingOnEachOther() && !WaitingOnPlayer(AIChecker.QueueDepth))
        {
            edgingFor = edgeTime;
            edges++;
            SetEdging(true);
            Hold(true);
        }
    }

    /// <summary>Drives on (true) or stands braked (false), as <see cref="TrafficCar.goBrake"/> does.</summary>
    void Hold(bool drive)
    {
        if (trafficCar != null) { trafficCar.goBrake(drive); return; }
        if (aiControl == null) return;
        aiControl.driving = drive;
        aiControl.brakingGain = drive ? 2f : 5000f;
    }

    void SetEdging(bool on)
    {
        var ai = aiControl ?? trafficCar?.aiControl;
        if (ai != null) ai.speedCap = on ? edgeSpeed : float.MaxValue;
    }

    /// <summary>True when a car ahead stands held by its own checker, and what holds it is this car: neither would ever move.</summary>
    public bool WaitingOnEachOther()
    {
        var me = Owner;
        for (int i = 0; i < aiCars.Count; i++)
        {
            var go = aiCars[i];
            if (go == null) continue;
            var ahead = CheckerOf(go);
            if (ahead == null || ahead == this || ahead.count <= 0) continue;
            for (int k = 0; k < ahead.aiCars.Count; k++)
            {
                var part = ahead.aiCars[k];
                if (part != null && part.transform.root == me) return true;
            }
        }
        return false;
    }

    /// <summary>The car this checker belongs to.</summary>
    Transform Owner => trafficCar != null ? trafficCar.transform : aiControl != null ? aiControl.transform : transform;

    [ThreadStatic] static List<AIChecker> queue;
    [ThreadStatic] static HashSet<AIChecker> seen;

    /// <summary>True when the player's car stands ahead, or a car ahead that waits on it (up to <paramref name="depth"/> cars down the queue).</summary>
    public bool WaitingOnPlayer(int depth)
    {
        // Down the queue breadth first, each car once (a car ahead is in the list once per collider).
        queue ??= new List<AIChecker>(16);
        seen ??= new HashSet<AIChecker>();
        queue.Clear(); seen.Clear();
        queue.Add(this); seen.Add(this);
        for (int head = 0, level = 0, levelEnd = 1; head < queue.Count; head++)
        {
            if (head == levelEnd) { level++; levelEnd = queue.Count; }
            if (level > depth) break;
            var c = queue[head];
            for (int i = 0; i < c.aiCars.Count; i++)
            {
                var go = c.aiCars[i];
                if (go == null) continue;
                if (go.layer == HornLayer) return true;
                var ahead = CheckerOf(go);
                if (ahead != null && ahead.count > 0 && seen.Add(ahead)) queue.Add(ahead);
            }
        }
        return false;
    }

    /// <summary>The checker of the traffic car that <paramref name="part"/> belongs to, if any.</summary>
    public static AIChecker CheckerOf(GameObject part)
    {
        var root = part.transform.root.gameObject;
        var driver = root.GetComponent<TrafficCar>();
        if (driver != null) return driver.checker;
        var lane = root.GetComponent<LaneCar>();
        return lane != null ? lane.checker : null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        count++;
        aiCars.Add(go);
        if (edgingFor <= 0f) Hold(count <= 0);
        if (go != null && go.layer == HornLayer && beepAudio != null && !beepAudio.isPlaying && beepClips.Length > 0)
        {
            beepAudio.clip = beepClips[TrafficDice.Range(0, beepClips.Length)];
            beepAudio.Play();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        count--;
        if (count <= 0) { count = 0; aiCars.Clear(); }
        else aiCars.Remove(other.gameObject);
        if (edgingFor <= 0f) Hold(count <= 0);
    }
}
