/*
 * Checks which addresses OpenBrowser.OpenHTML hands to its Opener delegate, and what it logs when
 * it refuses one or has no opener. Opener is static, so the first test points it at a list in
 * place of a real browser.
 */
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game.Tests.Channel;

public class OpenBrowserTests
{
    [Theory]
    [InlineData("https://patroldrive.example/rate", true)]
    [InlineData("http://example.org/a?b=c&d=e", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\"; rm -rf ~", false)]
    [InlineData("https://example.org/'x'", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("--help", false)]
    [InlineData("https:relative", false)]
    [InlineData("ftp://example.org/", false)]
    public void OnlyPlainWebAddressesReachTheOpenerAsOneText(string url, bool opened)
    {
        _ = new Runtime();
        var seen = new List<string>();
        OpenBrowser.Opener = seen.Add;
        using var log = Log.Capture();

        Assert.Equal(opened, OpenBrowser.OpenHTML(url));

        // An accepted address arrives unchanged as a single string. A refused one, such as
        // "https:relative" with no host, returns false, never reaches the opener and leaves a log
        // line.
        Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), seen);
        Assert.Equal(!opened, log.ContainsFragment("browser: refused to open"));
    }

    [Fact]
    public void WithoutAnOpenerTheAddressIsOnlyLogged()
    {
        _ = new Runtime();
        using var log = Log.Capture();
        Assert.True(OpenBrowser.OpenHTML("https://patroldrive.example/more"));
        Assert.True(log.ContainsFragment("would open https://patroldrive.example/more"));
    }
}
