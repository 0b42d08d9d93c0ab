using System.Globalization;
using PatrolDrive.Engine.InputSystem;

namespace PatrolDrive.Desktop.Scripting;

/// <summary>
/// A play-test script: timed actions, one per line; blank lines are ignored, and a '#' at the start of a line or
/// after a space starts a comment that runs to the end of the line.
/// <code>
/// at 2.0 click Canvas/MenuPanel/PlayMap1
/// at 3.5 key Escape
/// hold 4.0 2.5 key W
/// at 5 pointer 640 360
/// at 5.5 tap 100 200
/// at 6 press 600 300     # the button goes down here and stays down; "pointer" lines drag it
/// at 6.5 release 700 320
/// at 9 screenshot out.png
/// at 10 expect-scene 3
/// at 10 wait-scene 5 30      # the script's clock stops until scene 5 is on (at most 30 s)
/// at 10 expect-object Canvas/PausePanel
/// at 10 wait-object 20 ShowCar1(Clone)   # the clock stops until that object is on (at most 20 s)
/// at 11 log reached the map   # a comment
/// at 12 quit
/// </code>
/// Actions run in time order; actions with the same time run in the order written.
/// </summary>
public sealed class Script
{
    public string Source { get; }
    public IReadOnlyList<ScriptAction> Actions { get; }

    Script(string source, List<ScriptAction> actions) { Source = source; Actions = actions; }

    /// <summary>Bad lines reported before reading stops: a file that is not a script at all says so in a screenful.</summary>
    public const int MaxProblems = 30;

    /// <summary>Reads the script file (a plain file of at most <see cref="ScriptFile.MaxBytes"/>) and parses it.</summary>
    public static Script Load(string path, out IReadOnlyList<string> errors)
    {
        var text = ScriptFile.Read(path, out var problem);
        if (text == null)
        {
            errors = new[] { $"{path}: cannot read the script: {problem}" };
            return null;
        }
        return Parse(text, path, out errors);
    }

    /// <summary>
    /// Reads a script; null with every problem (each naming its line, at most <see cref="MaxProblems"/>) when any
    /// line is wrong.
    /// </summary>
    public static Script Parse(string text, string source, out IReadOnlyList<string> errors)
    {
        var actions = new List<ScriptAction>();
        var problems = new List<string>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = WithoutComment(lines[i]).Trim();
            if (line.Length == 0) continue;
            try { actions.Add(ParseLine(line, i + 1)); }
            catch (FormatException e) { problems.Add($"{source}:{i + 1}: {e.Message}"); }
            if (problems.Count == MaxProblems && i + 1 < lines.Length)
            {
                problems.Add($"{source}: stopped reading at line {i + 1} after {MaxProblems} bad lines");
                break;
            }
        }
        errors = problems;
        if (problems.Count > 0) return null;
        // A stable sort keeps the written order of actions that share a time.
        var ordered = actions.Select((a, n) => (a, n)).OrderBy(p => p.a.At).ThenBy(p => p.n).Select(p => p.a).ToList();
        return new Script(source, ordered);
    }

    /// <summary>
    /// The line up to its comment: a '#' at the start of the line or after a space or tab begins one, so
    /// "at 3 click Canvas/Play # the big button" clicks Canvas/Play, while a '#' inside a word (an object
    /// named "Car#2") is kept.
    /// </summary>
    static string WithoutComment(string line)
    {
        for (int i = 0; i < line.Length; i++)
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1]))) return line[..i];
        return line;
    }

    static ScriptAction ParseLine(string line, int number)
    {
        var words = new Words(line);
        var head = words.Next("a line starts with \"at T\" or \"hold T DURATION\"");
        float at, duration = 0;
        if (head == "at") at = Seconds(words.Next("a time after \"at\""), "time");
        else if (head == "hold")
        {
            at = Seconds(words.Next("a time after \"hold\""), "time");
            duration = Seconds(words.Next("a duration after the time of \"hold\""), "duration");
            if (duration <= 0) throw new FormatException($"the duration of \"hold\" must be more than 0, not {duration.ToString(CultureInfo.InvariantCulture)}");
            var what = words.Next("\"key NAME\" after the hold duration");
            if (what != "key") throw new FormatException($"\"hold\" holds a key (\"hold T DURATION key NAME\"), not \"{what}\"");
            var held = new ScriptAction(number, at, ScriptVerb.Hold) { Duration = duration, Key = Key(words.Next("a key name")) };
            words.End();
            return held;
        }
        else throw new FormatException($"a line starts with \"at\" or \"hold\", not \"{head}\"");

        var verb = words.Next("an action after the time");
        ScriptAction a = verb switch
        {
            "click" => new(number, at, ScriptVerb.Click) { Text = words.Rest("an object path") },
            "key" => new(number, at, ScriptVerb.Key) { Key = Key(words.Next("a key name")) },
            "pointer" => Point(ScriptVerb.Pointer),
            "tap" => Point(ScriptVerb.Tap),
            "press" => Point(ScriptVerb.Press),
            "release" => Point(ScriptVerb.Release),
            "screenshot" => new(number, at, ScriptVerb.Screenshot) { Text = PngName(words.Rest("a file name")) },
            "expect-scene" => new(number, at, ScriptVerb.ExpectScene) { Number = SceneIndex(words.Next("a scene number")) },
            "wait-scene" => new(number, at, ScriptVerb.WaitScene)
            {
                Number = SceneIndex(words.Next("a scene number")),
                Duration = Seconds(words.Next("the most seconds to wait"), "the most seconds to wait"),
            },
            "expect-object" => new(number, at, ScriptVerb.ExpectObject) { Text = words.Rest("an object path") },
            "wait-object" => new(number, at, ScriptVerb.WaitObject)
            {
                Duration = Seconds(words.Next("the most seconds to wait"), "the most seconds to wait"),
                Text = words.Rest("an object path"),
            },
            "log" => new(number, at, ScriptVerb.Log) { Text = words.Rest("a text to log") },
            "quit" => new(number, at, ScriptVerb.Quit),
            _ => throw new FormatException($"unknown action \"{verb}\" (click, key, pointer, tap, press, release, screenshot, expect-scene, wait-scene, expect-object, wait-object, log, quit)"),
        };
        words.End();
        return a;

        ScriptAction Point(ScriptVerb v) => new(number, at, v)
        {
            X = Pixels(words.Next("an x position in pixels")),
            Y = Pixels(words.Next("a y position in pixels")),
        };
    }

    static float Seconds(string s, string what)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) || v < 0)
            throw new FormatException($"the {what} must be a number of seconds, 0 or more, not \"{s}\"");
        return v;
    }

    static float Pixels(string s)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new FormatException($"a position must be a number of pixels, not \"{s}\"");
        return v;
    }

    static string PngName(string name)
    {
        // The window writes PNG pictures only; a name like "menu.jpg" would fail late, after the window opened.
        if (!name.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new FormatException($"a screenshot is a PNG picture: its file name ends in .png, not \"{name}\"");
        return name;
    }

    static int SceneIndex(string s)
    {
        if (!int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            throw new FormatException($"a scene number must be a whole number, 0 or more, not \"{s}\"");
        return n;
    }

    static KeyCode Key(string name)
    {
        // Names only: "27" or "escape" alone would be too easy to mistype unnoticed.
        if (name.Length > 0 && !char.IsDigit(name[0]) && Enum.TryParse<KeyCode>(name, ignoreCase: true, out var k)
            && Enum.IsDefined(k) && k != KeyCode.None)
            return k;
        throw new FormatException($"unknown key \"{name}\" (names such as Escape, W, Space, UpArrow, Alpha1, Mouse0)");
    }

    /// <summary>Splits a line into words, with the rest of the line available as one text (paths may hold spaces).</summary>
    struct Words(string line)
    {
        int pos;

        public string Next(string expected)
        {
            while (pos < line.Length && char.IsWhiteSpace(line[pos])) pos++;
            if (pos >= line.Length) throw new FormatException($"missing {expected}");
            int start = pos;
            while (pos < line.Length && !char.IsWhiteSpace(line[pos])) pos++;
            return line[start..pos];
        }

        public string Rest(string expected)
        {
            var rest = line[pos..].Trim();
            pos = line.Length;
            if (rest.Length == 0) throw new FormatException($"missing {expected}");
            return rest;
        }

        public void End()
        {
            var rest = line[pos..].Trim();
            if (rest.Length > 0) throw new FormatException($"unexpected \"{rest}\" at the end of the line");
        }
    }
}
