/*
 * Sets a 3D text to the run's language whenever it is enabled, and again when LanguageManager
 * pushes the language after a scene load.
 */
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Game;

/// <summary>A 3D text with a Chinese and an English version.</summary>
public sealed class LanguageTextMeshComponent : Behaviour
{
    public TextMesh mText;
    public string ChineseText = "";
    public string EnglishText = "";

    protected override void OnEnable() => ChangLanguage(LanguageManager.mLanguage);

    public void ChangLanguage(Language language)
    {
        if (mText == null) mText = GetComponent<TextMesh>();
        if (mText == null) { Log.Warning($"LanguageTextMeshComponent on \"{gameObject.name}\": no 3D text to change"); return; }
        // A null text is shown as an empty string, because WithLineBreaks turns null into "".
        mText.text = LanguageManager.WithLineBreaks(language == Language.Chinese ? ChineseText : EnglishText);
    }
}
