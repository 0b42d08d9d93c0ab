using System.Globalization;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Storage;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game;

/// <summary>Shows the stored high score on its label, when there is one that is not 0.</summary>
public sealed class HighScoreMenu : Behaviour
{
    public Text text;

    protected override void Awake()
    {
        if (!Prefs.HasKey("highscore")) return;
        float score = Prefs.GetFloat("highscore", 0f);
        if (score == 0f) return;
        if (text == null) { Log.Warning("HighScoreMenu: no label is set"); return; }
        text.text = "HIGHSCORE : " + score.ToString(CultureInfo.InvariantCulture);
    }
}
