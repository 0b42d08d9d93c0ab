/*
 * Runs each scene without a window, once per language, and gathers the strings its objects hold
 * after a few frames. Every character is then looked up in the two font files, and all misses are
 * reported together with the object they came from, so one run shows the full list. The language
 * is static state on Application and is set anew before each load.
 */
using System.Text;
using PatrolDrive.Content;
using PatrolDrive.Content.Scenes;
using PatrolDrive.Desktop.UI;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.UI;
using PatrolDrive.Game;

namespace PatrolDrive.Desktop.Tests.UI;

/// <summary>
/// Every text the scenes can show, in both languages, can be drawn with the fonts the game ships: each character
/// is in the Latin font or in the CJK font. A character in neither would show as a box on the player's screen.
/// </summary>
public sealed class GameTextGlyphTests
{

    public static TheoryData<int> Scenes => new() { 0, 1, 2, 3, 4, 5, SandboxScene.BuildIndex };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EveryCharacterOfTheSceneTextsHasAGlyph(int index)
    {
        var fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        var latin = new TrueTypeInfo(File.ReadAllBytes(Path.Combine(fonts, "DejaVuSans.ttf")));
        var cjk = new TrueTypeInfo(File.ReadAllBytes(Path.Combine(fonts, "DroidSansFallbackFull.ttf")));

        var texts = new List<(string where, string text)>();
        foreach (var lang in new[] { "en", "zh" })
        {
            var rt = new Runtime();
            // Set before registration and loading, so that whatever picks its text at those points
            // sees this language.
            Application.systemLanguage = lang;
            UiSystem.Install(rt);
            GameContent.Register(rt);
            rt.LoadSceneNow(index);
            // A few frames let texts that are set by code after the load take their place before
            // they are collected.
            for (int i = 0; i < 3; i++) rt.Frame(1f / 60f);
            Collect(rt.ActiveScene, texts);
            Collect(rt.PersistentScene, texts);
        }
        // An empty list would make the check below pass without looking at anything.
        Assert.NotEmpty(texts);

        var missing = new StringBuilder();
        foreach (var (where, text) in texts)
            foreach (var rune in text.EnumerateRunes())
            {
                int cp = rune.Value;
                // Codes below 32, such as the line break, are control characters and need no
                // glyph. The space, 32, is checked like the rest.
                if (cp < 32 || latin.HasGlyph(cp) || cjk.HasGlyph(cp)) continue;
                missing.AppendLine($"U+{cp:X4} '{rune}' in {where}: \"{text}\"");
            }
        Assert.True(missing.Length == 0, "characters no font can draw:\n" + missing);
    }

    /// <summary>
    /// Adds the text now shown and also both stored translations of the language components, so a
    /// translation counts even if it was not on display in this run.
    /// </summary>
    static void Collect(Scene scene, List<(string, string)> into)
    {
        foreach (var go in scene.AllObjects)
        {
            foreach (var t in go.GetComponents<Text>()) into.Add((go.name, t.text));
            foreach (var t in go.GetComponents<TextMesh>()) into.Add((go.name, t.text));
            foreach (var l in go.GetComponents<LanguageTextComponent>())
            {
                into.Add((go.name, l.ChineseText));
                into.Add((go.name, l.EnglishText));
            }
            foreach (var l in go.GetComponents<LanguageTextMeshComponent>())
            {
                into.Add((go.name, l.ChineseText));
                into.Add((go.name, l.EnglishText));
            }
        }
    }
}
