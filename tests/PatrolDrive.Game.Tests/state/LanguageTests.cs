/*
 * Checks how the language is chosen and how texts, pictures and loading icons follow it.
 * LanguageManager takes the language from Application.systemLanguage and survives scene loads, so
 * a test sets the locale first and loads a keeper before or together with the components that
 * depend on it. Those components read LanguageManager.mLanguage as their scene is built and write
 * the result into the Text, Image or TextMesh beside them.
 */
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game.Tests.State;

public class LanguageTests : IDisposable
{
    readonly GameBed bed = new();
    public void Dispose() => bed.Dispose();

    static void Keeper() => new GameObject("LanguageManager").AddComponent<LanguageManager>();

    /// <summary>
    /// The zh locales give Chinese whatever their region or encoding suffix; fr_FR shows that an
    /// unsupported language falls back to English.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", Language.Chinese)]
    [InlineData("zh_TW", Language.Chinese)]
    [InlineData("zh", Language.Chinese)]
    [InlineData("en_US.UTF-8", Language.English)]
    [InlineData("fr_FR", Language.English)]
    public void TheLanguageComesFromTheSystemAndIsAnnouncedOnEachLoad(string locale, Language expected)
    {
        Application.systemLanguage = locale;
        using var log = Log.Capture();

        bed.Load(_ => Keeper());
        // This scene has no keeper of its own, so the second log line must come from the one kept
        // from the first load.
        bed.Load(_ => { });

        Assert.Equal(expected, LanguageManager.mLanguage);
        Assert.Equal(2, log.Lines.Count(l => l == "=======================" + expected));
    }

    [Fact]
    public void ASecondKeeperRemovesItselfAndTheLanguageNeverChanges()
    {
        Application.systemLanguage = "zh_CN";
        bed.Load(_ => Keeper());
        var first = GameObject.Find("LanguageManager");

        // The locale now disagrees with the language already chosen. If the second keeper read it
        // again, the label would turn English.
        Application.systemLanguage = "en_US";
        Text text = null;
        bed.Load(_ =>
        {
            Keeper();
            var go = new GameObject("label");
            text = go.AddComponent<Text>();
            go.AddComponent<LanguageTextComponent>(c => { c.ChineseText = "中文"; c.EnglishText = "English"; });
        });
        // Gives the second keeper's removal a frame to take effect before the objects are counted.
        bed.Frames();

        Assert.Equal(Language.Chinese, LanguageManager.mLanguage);
        Assert.Same(first, GameObject.Find("LanguageManager"));
        Assert.Single(bed.Rt.FindObjectsOfType<LanguageManager>());
        Assert.Equal("中文", text.text);
    }

    /// <summary>
    /// The table replaces whole texts only: "对" becomes "确定", but "对吗" stays as it is. Both "*" and
    /// a typed backslash followed by n become a line break, so the verbatim a*b\nc is shown on
    /// three lines.
    /// </summary>
    [Theory]
    // stored Chinese text, English text, language -> shown
    [InlineData("对", "OK", Language.Chinese, "确定")]
    [InlineData("不", "Cancel", Language.Chinese, "取消")]
    [InlineData("加载", "", Language.Chinese, "加载中")]
    [InlineData("戏", "", Language.Chinese, "开始")]
    [InlineData("附件", "", Language.Chinese, "配件")]
    [InlineData("范围", "", Language.Chinese, "开始射击")]
    [InlineData("对吗", "", Language.Chinese, "对吗")]
    [InlineData("对", "OK", Language.English, "OK")]
    [InlineData("第一*第二", "", Language.Chinese, "第一\n第二")]
    [InlineData("", @"Two\nlines", Language.English, "Two\nlines")]
    [InlineData("", @"a*b\nc", Language.English, "a\nb\nc")]
    public void UiTextsUseTheReplacementTableAndLineBreaks(string chinese, string english, Language language, string shown)
    {
        // Set directly, without a keeper, so the system locale plays no part here.
        LanguageManager.mLanguage = language;
        Text text = null;
        bed.Load(_ =>
        {
            var go = new GameObject("label");
            text = go.AddComponent<Text>();
            go.AddComponent<LanguageTextComponent>(c => { c.ChineseText = chinese; c.EnglishText = english; });
        });
        Assert.Equal(shown, text.text);
    }

    [Theory]
    // 3D texts take no replacement table ("范围" stays), only the line breaks.
    [InlineData("zh_CN", true, "范围")]
    [InlineData("en_GB", false, "Range\none")]
    public void PicturesAnd3DTextsFollowTheLanguage(string locale, bool chinese, string shownOnSign)
    {
        Application.systemLanguage = locale;
        var zh = Sprite.Create(Texture2D.Solid(2, 2, Color.red, "zh")); var en = Sprite.Create(Texture2D.Solid(2, 2, Color.blue, "en"));
        Image image = null; TextMesh mesh = null;
        // The keeper gets an earlier scene of its own, so the language is settled before the
        // picture and the sign start.
        bed.Load(_ => Keeper());
        bed.Load(_ =>
        {
            var pic = new GameObject("picture");
            image = pic.AddComponent<Image>();
            pic.AddComponent<LanguageImageComponent>(c => { c.ChineseSprite = zh; c.EnglishSprite = en; });
            var sign = new GameObject("sign");
            mesh = sign.AddComponent<TextMesh>();
            sign.AddComponent<LanguageTextMeshComponent>(c => { c.ChineseText = "范围"; c.EnglishText = @"Range\none"; });
        });

        Assert.Same(chinese ? zh : en, image.sprite);
        Assert.Equal(shownOnSign, mesh.text);
    }

    [Fact]
    public void LoadingScreensShowTheirIconsInTurn()
    {
        var shown = new List<int>();
        // Each round builds new icons and a new IconsChange, so the turn has to be remembered
        // outside the component. Four screens over three icons also show the wrap from 2 back to
        // 0.
        for (int screen = 0; screen < 4; screen++)
        {
            GameObject[] icons = null;
            bed.Load(_ =>
            {
                // The icons start inactive, so the single active one was switched on by
                // IconsChange.
                icons = Enumerable.Range(0, 3).Select(i => { var g = new GameObject("icon" + i); g.SetActive(false); return g; }).ToArray();
                new GameObject("icons").AddComponent<IconsChange>(c => c.img = icons);
            });
            Assert.Single(icons, i => i.activeSelf);
            shown.Add(Array.FindIndex(icons, i => i.activeSelf));
        }
        Assert.Equal(new[] { 0, 1, 2, 0 }, shown);
    }
}
