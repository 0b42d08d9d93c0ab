using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>A button's way into a scene (the pursuit mission from the menu).</summary>
public sealed class SceneLauncher : Behaviour
{
    public int scene = -1;

    public void Go()
    {
        if (scene < 0) { Log.Warning("scene launcher: no scene to go to"); return; }
        SceneManager.LoadScene(scene);
    }
}
