/*
 * Turns the argument list into LaunchOptions, driven by one table that also produces the help
 * text. TryParse goes through the arguments from left to right, finds each option in the table,
 * takes its value if it needs one and runs its Apply, which checks the value and stores it. The
 * checking helpers report a mistake by throwing BadArgument, and TryParse turns that into its
 * error text. Options are applied as they are met, so the last of a repeated option wins, while
 * rules between options are checked after the loop.
 */
using System.Globalization;
using System.Text;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Game;

namespace PatrolDrive.Desktop.Cli;

/// <summary>
/// The command line of the game. Every option lives in one table (name, value name, help, how it is applied),
/// so adding an option is one line and --help always lists them all.
/// </summary>
public static class CommandLine
{
    /// <summary>One option: <see cref="Value"/> is null for a switch, else the name of its value in the help.</summary>
    public sealed record Option(string Name, string Value, string Help, Action<LaunchOptions, string> Apply);

    /// <summary>
    /// The same 2 is written out as plain text at the end of HelpText, so the two must change
    /// together.
    /// </summary>
    public const int ExitBadArguments = 2;

    /// <summary>
    /// The order here is the order of the help. Names must be unique, because the lookup stops at
    /// the first match. The name repeated inside an Apply only feeds error messages, so a renamed
    /// option needs both changed, as do limits and defaults quoted in the help.
    /// </summary>
    public static readonly IReadOnlyList<Option> Options = new Option[]
    {
        new("--scene", "N", "start in scene N (default 0)", (o, v) => o.Scene = Int(v, "--scene", min: 0)),
        new("--data-dir", "DIR", "keep preferences, the log and settings in DIR", (o, v) => o.DataDir = Folder(v, "--data-dir")),
        new("--lang", "zh|en", "interface language (default: from the system locale)", (o, v) => o.Lang = Lang(v)),
        new("--seed", "N", "seed of the game's random numbers", (o, v) => o.Seed = Int(v, "--seed", min: int.MinValue)),
        new("--headless", null, "run without a window, sound or GPU at a fixed 1/60 s frame", (o, _) => o.Headless = true),
        new("--frames", "N", "quit after N frames", (o, v) => o.Frames = Int(v, "--frames", min: 1)),
        new("--seconds", "S", "quit after S seconds of frames", (o, v) => o.Seconds = Float(v, "--seconds", positive: true)),
        new("--script", "FILE", "play the timed actions of FILE", (o, v) => o.Script = v),
        new("--screenshot", "FILE", "write a PNG of the window to FILE", (o, v) => o.Screenshot = v),
        new("--after", "S", "take the --screenshot after S seconds (default 3)", (o, v) => o.After = Float(v, "--after", positive: false)),
        new("--report", "FILE", "write a JSON summary of the run to FILE at exit", (o, v) => o.Report = v),
        new("--audio-out", "FILE.wav", "write everything the game played to a WAV file", (o, v) => o.AudioOut = v),
        new("--fullscreen", null, "start in full screen (F11 toggles)", (o, _) => o.Fullscreen = true),
        new("--width", "PX", "window width (default 1280)", (o, v) => o.Width = Int(v, "--width", min: 320, max: 16384)),
        new("--height", "PX", "window height (default 720)", (o, v) => o.Height = Int(v, "--height", min: 240, max: 16384)),
        new("--autodrive", null, "the police car drives itself round the map's roads", (o, _) => o.Autodrive = true),
        new("--view", "N", "start a map in view N of the camera rig: 0 chase, 1 interior, 2 roadside", (o, v) => o.View = Int(v, "--view", min: 0, max: 2)),
        new("--debug-fly", null, "F8 in a map switches to a free-flying camera (mouse looks, W/S/A/D fly)", (o, _) => o.DebugFly = true),
        new("--car", "N", "drive police car N (0 to 10) whatever the garage chose", (o, v) => o.Car = Int(v, "--car", min: 0, max: 10)),
        new("--extra-cars", "N", "put N more police cars on a map's lanes, driving them (0 to 200)", (o, v) => o.ExtraCars = Int(v, "--extra-cars", min: 0, max: 200)),
        new("--traffic", "N", "keep at most N traffic cars on a map (0 for none, default 40)", (o, v) => o.Traffic = Int(v, "--traffic", min: 0, max: 200)),
        new("--debug-overlay", null, "draw the traffic's waypoint network over the map", (o, _) => o.DebugOverlay = true),
        new("--quality", "low|medium|high", "picture quality for this run, whatever the settings hold", (o, v) => o.Quality = Quality(v)),
        new("--host-answer", "watch|close|none", "answer rewarded videos at once as watched or closed early, or never (none: no video shows and the game waits); without it the video plays for the player", (o, v) => o.HostAnswer = HostAnswerOf(v)),
        new("--help", null, "show this help", (o, _) => o.Help = true),
        new("--version", null, "print the game's version and quit", (o, _) => o.ShowVersion = true),
    };

    /// <summary>
    /// Marks a mistake by the user. TryParse catches just this type, so an exception of another
    /// kind passes through to the caller.
    /// </summary>
    sealed class BadArgument(string message) : Exception(message);

    /// <summary>
    /// Matches the exact lower-case words; "Watch" is refused.
    /// </summary>
    static PatrolDrive.Desktop.Host.HostAnswer HostAnswerOf(string v) => v switch
    {
        "watch" => PatrolDrive.Desktop.Host.HostAnswer.Watch,
        "close" => PatrolDrive.Desktop.Host.HostAnswer.Close,
        "none" => PatrolDrive.Desktop.Host.HostAnswer.None,
        _ => throw new BadArgument($"--host-answer is watch, close or none, not \"{v}\""),
    };

    /// <summary>Reads <paramref name="args"/>; on failure <paramref name="error"/> says what was wrong and how to fix it.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string error)
    {
        // Starts from the defaults held in LaunchOptions, so an option that is not given leaves
        // its default in place.
        options = new LaunchOptions();
        error = null;
        try
        {
            for (int i = 0; i < args.Count; i++)
            {
                var arg = args[i];
                string inline = null;
                int eq = arg.IndexOf('=');
                // Splits at the first equals sign, so "--data-dir=a=b" gives the value "a=b". An
                // argument without two leading dashes is left whole.
                if (arg.StartsWith("--") && eq > 0) { inline = arg[(eq + 1)..]; arg = arg[..eq]; }
                if (arg is "-h" or "-?") arg = "--help";

                var opt = Find(arg);
                if (opt == null)
                    throw new BadArgument(arg.StartsWith('-') ? $"unknown option {arg}" : $"unexpected argument \"{arg}\"");
                string value = null;
                if (opt.Value != null)
                {
                    // An inline value wins; otherwise the next argument is consumed by advancing
                    // i, so the loop does not read it again as an option. In "--script --headless"
                    // the next argument is itself an option, so the script's value is reported
                    // missing. A value that looks like an option can still be given as
                    // "--script=-x".
                    if (inline != null) value = inline;
                    else if (i + 1 < args.Count && !IsOption(args[i + 1])) value = args[++i];
                    else throw new BadArgument($"{opt.Name} needs a value ({opt.Value})");
                    // Catches "--script=" as well as an empty argument after the name.
                    if (value.Length == 0) throw new BadArgument($"{opt.Name} needs a value ({opt.Value})");
                }
                else if (inline != null) throw new BadArgument($"{opt.Name} takes no value");
                // A switch gets null here, which its Apply ignores. Range and format errors are
                // thrown from inside this call.
                opt.Apply(options, value);
            }
            // Checked once everything is read, so the order in which the two were given does not
            // matter.
            if (options.Frames != null && options.Seconds != null)
                throw new BadArgument("--frames and --seconds cannot be used together");
            // After holds 3 even when nobody set it, so its value cannot show whether the option
            // was given; the raw arguments are searched instead, in both spellings.
            if (args.Any(a => a == "--after" || a.StartsWith("--after=")) && options.Screenshot == null)
                throw new BadArgument("--after needs --screenshot");
            return true;
        }
        catch (BadArgument e)
        {
            error = e.Message;
            // No half-filled options leave a failed parse: the caller gets null and must look at
            // the error.
            options = null;
            return false;
        }
    }

    /// <summary>The text --help prints: usage and every option of the table.</summary>
    public static string HelpText()
    {
        var sb = new StringBuilder();
        sb.AppendLine("PatrolDrive - drive a police car through the city");
        sb.AppendLine();
        sb.AppendLine("usage: PatrolDrive [options]");
        sb.AppendLine();
        sb.AppendLine("options:");
        // Sizes the first column by the longest signature, "--host-answer watch|close|none" with
        // 30 characters, so help texts line up 32 characters after the indent.
        int width = Options.Max(o => Signature(o).Length) + 2;
        foreach (var o in Options) sb.Append("  ").Append(Signature(o).PadRight(width)).AppendLine(o.Help);
        sb.AppendLine();
        sb.AppendLine("exit codes: 0 done, 1 crashed, 2 bad command line or script, 3 a script check failed");
        return sb.ToString();
    }

    static string Signature(Option o) => o.Value == null ? o.Name : $"{o.Name} {o.Value}";

    /// <summary>
    /// Compares names exactly, including case, and accepts no abbreviations; null means there is no
    /// such option.
    /// </summary>
    static Option Find(string name)
    {
        foreach (var o in Options) if (o.Name == name) return o;
        return null;
    }

    // A value may be negative ("--seed -5"), so only a dash followed by a letter or another dash starts an option.
    static bool IsOption(string s) => s.Length > 1 && s[0] == '-' && (s[1] == '-' || char.IsLetter(s[1]));

    /// <summary>
    /// Accepts digits with an optional leading sign, whatever the system's locale, so spaces,
    /// decimals and thousands separators fail. A number too large for an int also fails to parse
    /// and gets the "whole number" message rather than the range one. Both limits are inclusive,
    /// and leaving max out changes the message: "--scene -1" reports "must be at least 0, not -1".
    /// </summary>
    static int Int(string v, string name, int min, int max = int.MaxValue)
    {
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            throw new BadArgument($"{name} expects a whole number, not \"{v}\"");
        if (n < min || n > max)
            throw new BadArgument(max == int.MaxValue ? $"{name} must be at least {min}, not {n}" : $"{name} must be between {min} and {max}, not {n}");
        return n;
    }

    /// <summary>
    /// The decimal separator is a point in every locale, so "2.5" works and "2,5" does not;
    /// exponents such as "1e1" are accepted. NaN and infinity are refused because they could slip
    /// past the comparisons below or never be reached as a time.
    /// </summary>
    static float Float(string v, string name, bool positive)
    {
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
            throw new BadArgument($"{name} expects a number of seconds, not \"{v}\"");
        // Zero is where the two modes differ: "--after 0" is accepted, "--seconds 0" is not.
        if (positive ? f <= 0 : f < 0)
            throw new BadArgument($"{name} must be {(positive ? "more than 0" : "0 or more")}, not {v}");
        return f;
    }

    // A blank folder would otherwise fall back to the default one: the player's real preferences.
    static string Folder(string v, string name) =>
        string.IsNullOrWhiteSpace(v) ? throw new BadArgument($"{name} needs a folder name, not a blank value (leave the option out to use the default folder)") : v;

    static QualityLevel Quality(string v) => PlayerSettings.TryParseLevel(v, out var level) ? level
        : throw new BadArgument($"--quality expects low, medium or high, not \"{v}\"");

    /// <summary>
    /// Case matters here: "EN" is refused rather than converted, so Lang holds "zh", "en" or null.
    /// </summary>
    static string Lang(string v) => v is "zh" or "en" ? v : throw new BadArgument($"--lang expects zh or en, not \"{v}\"");
}
