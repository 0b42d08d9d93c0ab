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
}

/// <summary>What draws a frame: the desktop renderer. Headless runs have none.</summary>
public interface IFrameRenderer
{
    /// <summary>Draws the world and the retained UI; the GUI pass follows before <see cref="EndFrame"/>.</summary>
    void BeginFrame(Runtime runtime);
    void EndFrame(Runtime runtime);
}
