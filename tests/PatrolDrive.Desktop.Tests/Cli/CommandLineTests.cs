/*
 * Pins down what the command line parser accepts, what it refuses and the exact words of each
 * refusal. Accepted lines go through Parse, which fails the test with the parser's own message;
 * refused ones call TryParse directly and expect null options beside the error. The last test
 * compares the help text with the parser's option list.
 */
using PatrolDrive.Desktop.Cli;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Desktop.Tests.Cli;

public class CommandLineTests
{
    static LaunchOptions Parse(params string[] args)
    {
        Assert.True(CommandLine.TryParse(args, out var o, out var error), error);
        return o;
    }

    [Fact]
    public void NoArgumentsGiveTheDefaults()
    {
        var o = Parse();
        Assert.Equal((0, null, null, false, null, null, 3f, 1280, 720), (o.Scene, o.DataDir, o.Lang, o.Headless, o.Frames, o.Seconds, o.After, o.Width, o.Height));
    }

    [Fact]
    public void EveryOptionIsReadIntoItsField()
    {
        // Both spellings of a value are mixed here, --width=800 and --height 600. A value may
        // start with a single dash, as in --seed -7, and --after 0 is accepted because
        // --screenshot is given too.
        var o = Parse("--scene", "3", "--data-dir", "/tmp/d", "--lang", "zh", "--seed", "-7", "--headless",
            "--seconds", "2.5", "--script", "s.txt", "--screenshot", "a.png", "--after", "0", "--report", "r.json",
            "--audio-out", "o.wav", "--fullscreen", "--width=800", "--height", "600");
        Assert.Equal((3, "/tmp/d", "zh", -7, true, 2.5f, "s.txt", "a.png", 0f), (o.Scene, o.DataDir, o.Lang, o.Seed, o.Headless, o.Seconds, o.Script, o.Screenshot, o.After));
        Assert.Equal(("r.json", "o.wav", true, 800, 600), (o.Report, o.AudioOut, o.Fullscreen, o.Width, o.Height));
        // Parsed on its own because --frames and --seconds refuse to go together.
        Assert.Equal(120, Parse("--frames", "120").Frames);
        Assert.Equal((QualityLevel.Medium, 40), (Parse("--quality", "medium", "--extra-cars", "40").Quality, Parse("--extra-cars=40").ExtraCars));
        Assert.Equal((null, 0), (Parse().Quality, Parse().ExtraCars));
    }

    /// <summary>
    /// Each line is split at single spaces, so no argument here can contain one. An option name is
    /// not taken as a value: "--scene --headless" reports a missing value, while "--scene -1" gets
    /// as far as the range check. An empty value after the equals sign counts as missing, and "1,5"
    /// shows that a decimal comma is refused.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("play", "unexpected argument \"play\"")]
    [InlineData("--scene", "--scene needs a value (N)")]
    [InlineData("--scene --headless", "--scene needs a value (N)")]
    [InlineData("--scene two", "--scene expects a whole number, not \"two\"")]
    [InlineData("--scene -1", "--scene must be at least 0, not -1")]
    [InlineData("--scene=", "--scene needs a value (N)")]
    [InlineData("--lang fr", "--lang expects zh or en, not \"fr\"")]
    [InlineData("--frames 0", "--frames must be at least 1, not 0")]
    [InlineData("--seconds 0", "--seconds must be more than 0, not 0")]
    [InlineData("--seconds NaN", "--seconds expects a number of seconds, not \"NaN\"")]
    [InlineData("--seconds 1,5", "--seconds expects a number of seconds, not \"1,5\"")]
    [InlineData("--width 100", "--width must be between 320 and 16384, not 100")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--frames 10 --seconds 1", "--frames and --seconds cannot be used together")]
    [InlineData("--after 2", "--after needs --screenshot")]
    [InlineData("--quality ultra", "--quality expects low, medium or high, not \"ultra\"")]
    [InlineData("--extra-cars -1", "--extra-cars must be between 0 and 200, not -1")]
    [InlineData("--extra-cars 500", "--extra-cars must be between 0 and 200, not 500")]
    public void BadInputIsRefusedWithAClearMessage(string line, string message)
    {
        Assert.False(CommandLine.TryParse(line.Split(' '), out var o, out var error));
        Assert.Null(o);
        Assert.Equal(message, error);
    }

    /// <summary>
    /// The arguments are passed as they are, since splitting a line at spaces would destroy the
    /// blank values under test. Blank covers a space, a tab and a space after the equals sign, all
    /// with the same message.
    /// </summary>
    [Theory]
    [InlineData("--data-dir", " ")]
    [InlineData("--data-dir", "\t")]
    [InlineData("--data-dir= ")]
    public void ABlankDataFolderIsRefusedRatherThanFallingBackToThePlayersOne(params string[] args)
    {
        Assert.False(CommandLine.TryParse(args, out var o, out var error));
        Assert.Null(o);
        Assert.Equal("--data-dir needs a folder name, not a blank value (leave the option out to use the default folder)", error);
    }

    [Fact]
    public void HelpListsEveryOption()
    {
        Assert.True(Parse("--help").Help);
        Assert.True(Parse("-h").Help);
        var help = CommandLine.HelpText();
        // Walks the parser's own list, so an option added there without a help entry fails. A flag
        // is looked up by name alone, other options by name and value placeholder together.
        foreach (var opt in CommandLine.Options)
            Assert.Contains(opt.Value == null ? opt.Name : $"{opt.Name} {opt.Value}", help);
    }
}
