using System.Numerics;
using PatrolDrive.Content.Ui;
using PatrolDrive.Engine.Core;
using PatrolDrive.Game;

namespace PatrolDrive.Content.Scenes;

/// <summary>The menu's way into the pursuit mission: one button, added by the menu's builder.</summary>
public static class PursuitEntry
{
    /// <summary>Adds the pursuit button to <paramref name="parent"/> (the menu's panel) at <paramref name="pos"/> from its right edge.</summary>
    public static void Add(Transform parent, Vector2? pos = null, Vector2? size = null)
    {
        var launcher = parent.gameObject.GetComponent<SceneLauncher>() ?? parent.gameObject.AddComponent<SceneLauncher>();
        launcher.scene = PursuitScene.BuildIndex;
        UiKit.Button(parent, "Pursuit", TrafficTexts.PursuitZh, TrafficTexts.PursuitEn, UiKit.Right, pos ?? new Vector2(-250, -236), size ?? new Vector2(360, 70),
            UiKit.Red, launcher, nameof(SceneLauncher.Go), 26);
    }
}
