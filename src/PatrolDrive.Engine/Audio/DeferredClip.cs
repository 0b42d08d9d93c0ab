using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Audio;

/// <summary>
/// A clip made from code that takes too long to make inside a frame (a music loop is half a second of work and
/// tens of megabytes), so it is made once, on first need or on a worker thread started early by
/// <see cref="Prepare"/>. The samples come from the one function given here, so they are the same wherever and
/// whenever they are made. A frame that wants to play the clip asks <see cref="Poll"/>: with a window it never
/// waits, and the caller starts the clip on the first frame it is ready.
/// </summary>
public sealed class DeferredClip
{
    // Held while the clip is being made, so that a second caller who has to have it waits for the first one's clip.
    readonly object making = new();
    Func<AudioClip> make;          // null once the clip is made or has failed
    Task worker;
    volatile AudioClip made;
    volatile bool faulted;

    public string name { get; }

    public DeferredClip(string name, Func<AudioClip> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        this.name = name ?? "";
        this.make = make;
    }

    DeferredClip(AudioClip clip)
    {
        name = clip.name;
        made = clip;
    }

    /// <summary>A clip that is already made (a short sound, or a test's own).</summary>
    public static DeferredClip Of(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return new DeferredClip(clip);
    }

    public bool isReady => made != null;
    /// <summary>Making the clip threw; the error is in the log and the clip stays silent.</summary>
    public bool failed => faulted;

    /// <summary>
    /// Starts making the clip on a worker thread, unless it is made or on its way; the task ends when it is made.
    /// </summary>
    public Task Prepare()
    {
        if (made != null || faulted) return Task.CompletedTask;
        var w = Volatile.Read(ref worker);
        if (w != null) return w;
        var task = new Task(MakeNow);
        w = Interlocked.CompareExchange(ref worker, task, null);
        if (w != null) return w;
        task.Start();
        return task;
    }

    /// <summary>The clip if it is made; otherwise null, and its making starts on a worker. Never waits.</summary>
    public AudioClip TryGet()
    {
        var c = made;
        if (c == null && !faulted) Prepare();
        return c;
    }

    /// <summary>
    /// The clip, waiting for it: made here and now when no worker has started on it, else when the worker is
    /// done. Null when making it failed.
    /// </summary>
    public AudioClip Wait()
    {
        var c = made;
        if (c != null || faulted) return c;
        MakeNow();
        return made;
    }

    /// <summary>
    /// The clip for a frame that wants to play it now, or null to ask again next frame. With a window the frame
    /// never waits (<see cref="TryGet"/>). A headless run (tests, scripts, reports) waits (<see cref="Wait"/>),
    /// so it plays the same sound on the same frame every time, whatever the worker's timing.
    /// </summary>
    public AudioClip Poll()
    {
        var rt = Runtime.Current;
        return rt == null || rt.Headless ? Wait() : TryGet();
    }

    void MakeNow()
    {
        lock (making)
        {
            if (make == null) return;
            try
            {
                made = make() ?? throw new InvalidOperationException("the maker returned no clip");
            }
            catch (Exception e)
            {
                faulted = true;
                Log.Error($"audio: making the clip \"{name}\" failed, it stays silent: {e}");
            }
            make = null;
        }
    }

    public override string ToString() => made?.ToString() ?? $"{name} ({(faulted ? "failed" : "being made")})";
}
