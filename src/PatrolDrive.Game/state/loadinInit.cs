using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>The loader of a loading scene: goes on to the chosen map or back to the menu as soon as it exists.</summary>
public sealed class loadinInit : Behaviour
{
    public const int MenuScene = 1;

    /// <summary>Load the chosen map (<see cref="Config.SelectedMap"/>) instead of the menu.</summary>
    public bool forceLoad;
    /// <summary>Always load the menu.</summary>
    public bool garageLoading;

    protected override void Awake()
    {
        if (garageLoading || !forceLoad) SceneManager.LoadScene(MenuScene);
        else SceneManager.LoadScene(Config.SelectedMap);
    }
}
