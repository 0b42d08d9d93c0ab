namespace PatrolDrive.Engine.Core;

/// <summary>
/// An engine subsystem that the frame drives (physics, visibility, audio). Systems are called in the order they
/// were added, at fixed points of the frame described on <see cref="Runtime"/>.
/// </summary>
public interface IRuntimeSystem
{
    /// <summary>After the fixed steps, before any Update: pointer events of the UI are raised here.</summary>
    void BeforeUpdate() { }
    /// <summary>After every behaviour's FixedUpdate of one fixed step: advance and raise contact callbacks.</summary>
    void FixedStep(float dt) { }
    /// <summary>After LateUpdate: derived per-frame state (renderer visibility, audio mixing).</summary>
    void AfterLateUpdate() { }
    /// <summary>Before the objects of the old scene are removed.</summary>
    void SceneUnloading(Scene scene) { }
    /// <summary>After the new scene's objects were created and woken.</summary>
    void SceneLoaded(Scene scene) { }
    /// <summary>
    /// A scene is about to be built ahead of its load (<see cref="Runtime.PrepareScene"/>): what its builder sets
    /// for its own scene is to be kept apart from the playing scene's from here to <see cref="ScenePrepared"/>.
    /// </summary>
    void ScenePreparing(Scene scene) { }
    /// <summary>The scene built ahead is done; the playing scene's own state comes back.</summary>
    void ScenePrepared(Scene scene) { }
    /// <summary>The scene built ahead is being loaded: after <see cref="SceneUnloading"/>, before its objects wake.</summary>
    void PreparedSceneLoading(Scene scene) { }
    /// <summary>The scene built ahead was dropped without being loaded.</summary>
    void PreparedSceneDropped(Scene scene) { }
}

/// <summary>What draws a frame: the desktop renderer. Headless runs have none.</summary>
public interface IFrameRenderer
{
    /// <summary>Draws the world and the retained UI; the GUI pass follows before <see cref="EndFrame"/>.</summary>
    void BeginFrame(Runtime runtime);
    void EndFrame(Runtime runtime);
}
