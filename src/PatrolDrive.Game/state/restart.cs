using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>Reloads the scene the player is in.</summary>
public sealed class restart : Behaviour
{
    public void RestartLevel() => SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
}
