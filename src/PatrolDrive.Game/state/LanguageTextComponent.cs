using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game;

/// <summary>
/// A UI text with a Chinese and an English version. A few short Chinese words are stored in a terse form and
/// shown as the fuller word of the right-hand list.
/// </summary>
public sealed class LanguageTextComponent : Behaviour
{
    public Text mText;
    public string ChineseText = "";
    public string EnglishText = "";

    public string[] TextArr = { "对", "不", "加载", "戏", "附件", "范围" };
    public string[] TextArr2 = { "确定", "取消", "加载中", "开始", "配件", "开始射击" };

    protected override void OnEnable()
    {
        int n = Math.Min(TextArr?.Length ?? 0, TextArr2?.Length ?? 0);
        for (int i = 0; i < n; i++)
            if (ChineseText == TextArr[i]) ChineseText = TextArr2[i];
        ChangLanguage(LanguageManager.mLanguage);
    }

    public void ChangLanguage(Language language)
    {
        if (mText == null) mText = GetComponent<Text>();
        if (mText == null) { Log.Warning($"LanguageTextComponent on \"{gameObject.name}\": no text to change"); return; }
        mText.text = LanguageManager.WithLineBreaks(language == Language.Chinese ? ChineseText : EnglishText);
    }
}
