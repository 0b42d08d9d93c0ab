/*
 * Swaps a UI image's sprite when LanguageManager pushes the language after a scene load; it has no
 * start-up step of its own.
 */
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game;

/// <summary>A UI picture with a Chinese and an English version.</summary>
public sealed class LanguageImageComponent : Behaviour
{
    public Image mImage;
    public Sprite ChineseSprite;
    public Sprite EnglishSprite;

    public void ChangLanguage(Language language)
    {
        if (mImage == null) mImage = GetComponent<Image>();
        if (mImage == null) { Log.Warning($"LanguageImageComponent on \"{gameObject.name}\": no image to change"); return; }
        // Any value other than Chinese picks the English sprite.
        mImage.sprite = language == Language.Chinese ? ChineseSprite : EnglishSprite;
    }
}
