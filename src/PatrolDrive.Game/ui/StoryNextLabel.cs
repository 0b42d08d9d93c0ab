using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>The story's next button says "Next" until the last page, where it starts the patrol.</summary>
public sealed class StoryNextLabel : Behaviour
{
    public story pages;
    public LanguageTextComponent label;
    public string nextZh = "", nextEn = "", lastZh = "", lastEn = "";

    int shownFor = -1;

    protected override void Update()
    {
        if (pages == null || label == null || pages.currentPage == shownFor) return;
        shownFor = pages.currentPage;
        bool last = shownFor >= pages.text.Length - 1;
        label.ChineseText = last ? lastZh : nextZh;
        label.EnglishText = last ? lastEn : nextEn;
        label.ChangLanguage(LanguageManager.mLanguage);
    }
}
