namespace PatrolDrive.Game;

/// <summary>
/// The work that makes a coming scene quick to enter (its world baked, its cars and liveries made, its sounds
/// made, its meshes and pictures on the GPU), done a slice per frame while a title or loading screen shows.
/// </summary>
public interface IScenePreparation
{
    /// <summary>Does the next pieces of work on this thread, for about <paramref name="budgetMs"/> milliseconds at most per piece started.</summary>
    void Step(double budgetMs);

    /// <summary>How much of the work is done, 0 to 1.</summary>
    float Progress { get; }

    bool IsDone { get; }

    /// <summary>Does all the remaining work now, waiting for worker threads (what is left for the GPU is handed over, not waited for).</summary>
    void Finish();
}
