using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>Loads a scene by name from a UI button.</summary>
public sealed class LevelLoader : Behaviour
{
    public void LoadLevel(string levelName) => SceneManager.LoadScene(levelName);
}
