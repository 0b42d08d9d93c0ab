using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game;

/// <summary>The garage prompt's text: which patrol car the officer stands at, in the player's language.</summary>
public sealed class CarPromptLabel : Behaviour
{
    public Text label;
    /// <summary>One prompt per car, Chinese and English.</summary>
    public string[] promptsZh = Array.Empty<string>(), promptsEn = Array.Empty<string>();

    int shown = -1;

    protected override void OnEnable() => shown = -1;

    protected override void Update()
    {
        int car = Config.car;
        if (car == shown || label == null) return;
        shown = car;
        var texts = LanguageManager.mLanguage == Language.Chinese ? promptsZh : promptsEn;
        if (car >= 0 && car < texts.Length) label.text = texts[car];
    }
}
