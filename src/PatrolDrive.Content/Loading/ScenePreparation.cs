using System.Diagnostics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Game;

namespace PatrolDrive.Content.Loading;

/// <summary>
/// The pieces that get one scene ready, done in order: waits for work running on worker threads, pieces of work
/// that must run on the main thread (a slice per frame), and last the list of what the scene draws, handed to
/// the GPU preloader and followed until it is uploaded (there is none headless). Each piece has a weight, so the
/// progress grows as the real work does. A piece that fails is logged and passed: the scene then makes that
/// part itself when it loads.
/// </summary>
public sealed class ScenePreparation : IScenePreparation
{
    abstract record Piece(string What, float Weight);
    sealed record WaitPiece(string What, float Weight, Task Work) : Piece(What, Weight);
    sealed record RunPiece(string What, float Weight, Action Work) : Piece(What, Weight);
    sealed record UploadPiece(string What, float Weight, Func<GpuUploadList> Gather) : Piece(What, Weight);

    readonly string name;
    readonly Runtime runtime;
    readonly List<Piece> pieces = new();
    readonly Stopwatch since = Stopwatch.StartNew();
    double mainThreadMs;
    int next;
    float total, done;
    IGpuPreloader uploading;
    int uploadCount;

    /// <param name="name">What is being got ready, for the log ("map 1").</param>
    /// <param name="runtime">The runtime whose renderer uploads the scene's meshes and pictures.</param>
    public ScenePreparation(string name, Runtime runtime)
    {
        this.name = name;
        this.runtime = runtime;
    }

    /// <summary>Waits for <paramref name="work"/>, already running on a worker thread.</summary>
    public ScenePreparation WaitFor(string what, Task work, float weight = 1f) => Add(new WaitPiece(what, weight, work ?? Task.CompletedTask));

    /// <summary>Runs <paramref name="work"/> on the main thread, in one frame.</summary>
    public ScenePreparation Then(string what, Action work, float weight = 1f) => Add(new RunPiece(what, weight, work));

    /// <summary>Puts what <paramref name="gather"/> lists on the GPU, a few items per frame.</summary>
    public ScenePreparation Upload(string what, Func<GpuUploadList> gather, float weight = 1f) => Add(new UploadPiece(what, weight, gather));

    ScenePreparation Add(Piece piece)
    {
        pieces.Add(piece);
        total += piece.Weight;
        return this;
    }

    public bool IsDone => next >= pieces.Count;

    public float Progress
    {
        get
        {
            if (IsDone || total <= 0f) return 1f;
            float partial = 0f;
            if (uploading != null && uploadCount > 0)
                partial = pieces[next].Weight * (1f - Math.Clamp(uploading.Pending / (float)uploadCount, 0f, 1f));
            return Math.Clamp((done + partial) / total, 0f, 1f);
        }
    }

    public void Step(double budgetMs)
    {
        long start = Stopwatch.GetTimestamp();
        while (!IsDone)
        {
            switch (pieces[next])
            {
                case WaitPiece w:
                    if (!w.Work.IsCompleted) return;
                    if (w.Work.IsFaulted) Failed(w, w.Work.Exception?.InnerException ?? w.Work.Exception);
                    break;
                case RunPiece r:
                    long ran = Stopwatch.GetTimestamp();
                    try { r.Work(); }
                    catch (Exception e) { Failed(r, e); }
                    mainThreadMs += Stopwatch.GetElapsedTime(ran).TotalMilliseconds;
                    break;
                case UploadPiece u:
                    if (StillUploading(u)) return;
                    break;
            }
            Advance();
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs) return;
        }
    }

    void Advance()
    {
        done += pieces[next].Weight;
        next++;
        if (IsDone) Log.Debug($"{name} ready {since.Elapsed.TotalSeconds:0.000} s after its preparation began ({mainThreadMs:0} ms of it on the main thread)");
    }

    /// <summary>True while the GPU still has items of the list to take; the list is handed over on the first call.</summary>
    bool StillUploading(UploadPiece u)
    {
        if (uploading == null)
        {
            var preloader = GpuPreload.Of(runtime);
            // Headless, nothing draws: there is nothing to upload.
            if (preloader == null) return false;
            GpuUploadList list;
            long gathering = Stopwatch.GetTimestamp();
            try { list = u.Gather(); }
            catch (Exception e) { Failed(u, e); return false; }
            finally { mainThreadMs += Stopwatch.GetElapsedTime(gathering).TotalMilliseconds; }
            preloader.Preload(list);
            uploading = preloader;
            uploadCount = list.Count;
        }
        if (uploading.Pending > 0) return true;
        uploading = null;
        uploadCount = 0;
        return false;
    }

    void Failed(Piece piece, Exception e)
        => Log.Warning($"{name}: getting {piece.What} ready failed ({e?.Message}); the scene makes it when it loads");

    public void Finish()
    {
        foreach (var s in pieces.Skip(next))
            if (s is WaitPiece w) try { w.Work.Wait(); } catch (AggregateException) { }
        while (!IsDone)
        {
            // The preloader works in the frames that follow; a finished preparation does not wait for it.
            if (pieces[next] is UploadPiece u && StillUploading(u)) { uploading = null; Advance(); continue; }
            Step(double.MaxValue);
        }
    }
}
