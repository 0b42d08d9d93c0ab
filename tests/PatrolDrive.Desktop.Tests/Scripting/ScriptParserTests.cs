/*
 * Feeds script text to Script.Parse and checks the actions or the messages that come back. A good
 * text gives actions sorted by time; a text with a bad line gives no script, but a list of errors
 * that start with the script's name and, for a bad line, its number. Reading goes on after a bad
 * line until Script.MaxProblems of them are found. The last test uses Script.Load, which reports a
 * file it cannot read through the same kind of list.
 */
using PatrolDrive.Desktop.Scripting;
using PatrolDrive.Engine.InputSystem;

namespace PatrolDrive.Desktop.Tests.Scripting;

public class ScriptParserTests
{
    [Fact]
    public void EveryActionIsReadAndOrderedByTime()
    {
        // The lines are deliberately out of time order and mixed with a comment, an indented line
        // and a blank line, none of which may disturb the result.
        const string text = """
            # walk the menu
            at 2.0 click Canvas/MenuPanel/Play Map 1
              at 3.5 key Escape
            hold 1.5 2.5 key w

            at 5 pointer 640 360.5
            at 5 tap -1 2
            at 9 screenshot shots/menu one.png
            at 10 expect-scene 3
            at 10 expect-object PauseMenu/PausePanel
            at 11 log reached the map # a comment, not part of the text
            at 0 quit
            """;
        var script = Script.Parse(text, "walk.txt", out var errors);
        Assert.Empty(errors);

        Assert.Equal(
            new[]
            {
                new ScriptAction(12, 0, ScriptVerb.Quit),
                new ScriptAction(4, 1.5f, ScriptVerb.Hold) { Duration = 2.5f, Key = KeyCode.W },
                new ScriptAction(2, 2f, ScriptVerb.Click) { Text = "Canvas/MenuPanel/Play Map 1" },
                new ScriptAction(3, 3.5f, ScriptVerb.Key) { Key = KeyCode.Escape },
                new ScriptAction(6, 5, ScriptVerb.Pointer) { X = 640, Y = 360.5f },
                new ScriptAction(7, 5, ScriptVerb.Tap) { X = -1, Y = 2 },
                new ScriptAction(8, 9, ScriptVerb.Screenshot) { Text = "shots/menu one.png" },
                new ScriptAction(9, 10, ScriptVerb.ExpectScene) { Number = 3 },
                new ScriptAction(10, 10, ScriptVerb.ExpectObject) { Text = "PauseMenu/PausePanel" },
                new ScriptAction(11, 11, ScriptVerb.Log) { Text = "reached the map" },
            },
            script.Actions);
    }

    /// <summary>
    /// Words are read from left to right and the first wrong one is reported: in "hold 1 key W" the
    /// 1 is the time, so "key" is refused as a duration. A comment is cut off before the words are
    /// read, which leaves the last case without a path.
    /// </summary>
    [Theory]
    [InlineData("jump 1 key W", "a line starts with \"at\" or \"hold\", not \"jump\"")]
    [InlineData("at", "missing a time after \"at\"")]
    [InlineData("at soon quit", "the time must be a number of seconds, 0 or more, not \"soon\"")]
    [InlineData("at -1 quit", "the time must be a number of seconds, 0 or more, not \"-1\"")]
    [InlineData("at 1", "missing an action after the time")]
    [InlineData("at 1 fly away", "unknown action \"fly\" (click, key, pointer, tap, press, release, screenshot, expect-scene, wait-scene, expect-object, wait-object, log, quit)")]
    [InlineData("at 1 click", "missing an object path")]
    [InlineData("at 1 key Esc", "unknown key \"Esc\" (names such as Escape, W, Space, UpArrow, Alpha1, Mouse0)")]
    [InlineData("at 1 key 27", "unknown key \"27\" (names such as Escape, W, Space, UpArrow, Alpha1, Mouse0)")]
    [InlineData("at 1 key W S", "unexpected \"S\" at the end of the line")]
    [InlineData("at 1 tap 10", "missing a y position in pixels")]
    [InlineData("at 1 pointer left 10", "a position must be a number of pixels, not \"left\"")]
    [InlineData("at 1 expect-scene -3", "a scene number must be a whole number, 0 or more, not \"-3\"")]
    [InlineData("at 1 wait-scene 5", "missing the most seconds to wait")]
    [InlineData("at 1 quit now", "unexpected \"now\" at the end of the line")]
    [InlineData("hold 1 key W", "the duration must be a number of seconds, 0 or more, not \"key\"")]
    [InlineData("hold 1 0 key W", "the duration of \"hold\" must be more than 0, not 0")]
    [InlineData("hold 1 2 click Canvas/A", "\"hold\" holds a key (\"hold T DURATION key NAME\"), not \"click\"")]
    [InlineData("hold 1 2 key", "missing a key name")]
    [InlineData("at 1 screenshot menu.jpg", "a screenshot is a PNG picture: its file name ends in .png, not \"menu.jpg\"")]
    [InlineData("at 1 click # the play button", "missing an object path")]
    public void AWrongLineIsReportedWithItsNumber(string bad, string message)
    {
        // The bad line stands third, after a comment and a good line, so the number shows that
        // both are counted. One bad line is enough to get null instead of a script, even with good
        // lines around it.
        var script = Script.Parse($"# header\nat 0 log fine\n{bad}\nat 5 quit", "s.txt", out var errors);

        Assert.Null(script);
        Assert.Equal(new[] { $"s.txt:3: {message}" }, errors);
    }

    /// <summary>
    /// A # starts a comment only after a space or tab, so "Car#2" stays whole while "Play\t#after a
    /// tab" ends at "Play". Spaces inside a path are kept, those before the comment are dropped.
    /// </summary>
    [Theory]
    [InlineData("at 3 click Canvas/MenuPanel/Play Map 1 # the big button", "Canvas/MenuPanel/Play Map 1")]
    [InlineData("at 3 click Canvas/MenuPanel/Play\t#after a tab", "Canvas/MenuPanel/Play")]
    [InlineData("at 3 click Canvas/Garage/Car#2", "Canvas/Garage/Car#2")]
    [InlineData("at 3 click Canvas/Garage/Car#2 # the second car", "Canvas/Garage/Car#2")]
    [InlineData("at 3 screenshot shots/menu.png #menu", "shots/menu.png")]
    public void ACommentAfterTheLineIsNotPartOfThePath(string line, string text)
    {
        var script = Script.Parse($"{line}\n   # an indented comment line\nat 4 quit # done", "s.txt", out var errors);
        Assert.Empty(errors);
        // The quit action has an empty text, not null, and the indented comment line adds no
        // action, so there are exactly two texts.
        Assert.Equal(new[] { text, "" }, script.Actions.Select(a => a.Text));
    }

    [Fact]
    public void EveryWrongLineIsReportedAtOnce()
    {
        Script.Parse("at x quit\r\nat 1 quit\r\nat 2 nothing", "s.txt", out var errors);
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("s.txt:1: ", errors[0]);
        Assert.StartsWith("s.txt:3: ", errors[1]);
    }

    [Fact]
    public void ReadingStopsAfterAFewDozenBadLines()
    {
        // What a picture or a binary passed as the script looks like: every line wrong.
        var garbage = string.Join("\n", Enumerable.Range(1, 5000).Select(i => $"\u0089PNG {i}"));
        Script.Parse(garbage, "s.txt", out var errors);

        // Every line is bad, so the last one reported has the number Script.MaxProblems; the extra
        // entry is the closing notice that reading stopped.
        Assert.Equal(Script.MaxProblems + 1, errors.Count);
        Assert.StartsWith($"s.txt:{Script.MaxProblems}: ", errors[^2]);
        Assert.Equal($"s.txt: stopped reading at line {Script.MaxProblems} after {Script.MaxProblems} bad lines", errors[^1]);

        // Exactly that many bad lines and nothing after them: all are reported, nothing was left unread.
        Script.Parse(string.Join("\n", Enumerable.Repeat("at x quit", Script.MaxProblems)), "t.txt", out var all);
        Assert.Equal(Script.MaxProblems, all.Count);
        Assert.All(all, e => Assert.Contains(": the time must be", e));
    }

    [Fact]
    public void AMissingFileIsAnErrorNotACrash()
    {
        // The new Guid in the name makes sure that no such file exists.
        var path = Path.Combine(Path.GetTempPath(), $"no-such-script-{Guid.NewGuid():N}.txt");
        Assert.Null(Script.Load(path, out var errors));
        Assert.StartsWith($"{path}: cannot read the script: ", Assert.Single(errors));
    }
}
