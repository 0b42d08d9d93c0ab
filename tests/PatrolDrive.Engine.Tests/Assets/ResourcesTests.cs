/*
 * Checks the named asset registry: assets are registered directly or through a factory, then
 * loaded by name and type. The calls are static but work on the runtime held in rt, which xUnit
 * creates anew with the class instance for each test. Failed loads return null and are logged, so
 * the tests count the registry's own log lines as well as the results.
 */
using PatrolDrive.Engine.Assets;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Tests.Assets;

public class ResourcesTests
{
    sealed class Texture { public int id; }

    // The registry belongs to a runtime; each test starts with an empty one.
    readonly Runtime rt = new();

    // Only the registry's own lines: another part of the engine may log from its own thread meanwhile.
    static List<LogEntry> Ours(LogCapture log) => log.Entries.Where(e => e.Text.StartsWith("resources:")).ToList();

    [Fact]
    public void AFactoryRunsOnceOnFirstLoad()
    {
        int runs = 0;
        // The id records which run made the asset, and the counter shows that asking whether the
        // name exists does not run the factory.
        Resources.RegisterFactory("tex/road", () => { runs++; return new Texture { id = runs }; });
        Assert.True(Resources.Exists("tex/road"));
        Assert.Equal(0, runs);

        var first = Resources.Load<Texture>("tex/road");
        var second = Resources.Load<Texture>("tex/road");
        Assert.Equal(1, runs);
        Assert.Same(first, second);
    }

    [Fact]
    public void AnAbsentNameOrAnotherTypeGivesNullAndAWarning()
    {
        Resources.Register("tex/road", new Texture());
        using var log = Log.Capture();

        Assert.Null(Resources.Load<Texture>("tex/missing"));
        Assert.Null(Resources.Load<GameObject>("tex/road"));
        // Asking for a base type succeeds and logs nothing, which is why only two warnings are
        // expected below.
        Assert.NotNull(Resources.Load<object>("tex/road"));

        var lines = Ours(log);
        Assert.Equal(new[] { LogLevel.Warning, LogLevel.Warning }, lines.Select(e => e.Level));
        Assert.Contains("tex/missing", lines[0].Text);
        Assert.Contains("Texture", lines[1].Text);
        Assert.Contains("GameObject", lines[1].Text);
    }

    [Fact]
    public void AFailingFactoryIsReportedOnceAndNotRunAgain()
    {
        int runs = 0;
        Resources.RegisterFactory("broken", () => { runs++; throw new InvalidDataException("bad mesh file"); });
        // A factory that returns null is treated like one that throws: the load gives null and an
        // error names the asset.
        Resources.RegisterFactory("empty", () => null);
        using var log = Log.Capture();

        Assert.Null(Resources.Load<Texture>("broken"));
        // The failure is remembered. This second load neither runs the factory nor adds another
        // error, or Assert.Single below would fail.
        Assert.Null(Resources.Load<Texture>("broken"));
        Assert.Null(Resources.Load<Texture>("empty"));

        Assert.Equal(1, runs);
        Assert.Single(Ours(log), e => e.Level == LogLevel.Error && e.Text.Contains("bad mesh file"));
        Assert.Single(Ours(log), e => e.Level == LogLevel.Error && e.Text.Contains("\"empty\""));
    }

    [Fact]
    public void RegisteringAnAssetReplacesAFactoryOfTheSameName()
    {
        int runs = 0;
        Resources.RegisterFactory("x", () => { runs++; return new Texture(); });
        var direct = new Texture { id = 5 };
        // Registered before any load, so the replaced factory must never run.
        Resources.Register("x", direct);
        Assert.Same(direct, Resources.Load<Texture>("x"));
        Assert.Equal(0, runs);
        Assert.False(Resources.Exists(null));
    }

    [Fact]
    public void ATemplateLoadsAsItselfForTheCallerToClone()
    {
        var template = GameObject.CreateTemplate("TrafficCar");
        new GameObject("Wheel", template.transform);
        Resources.Register("prefabs/TrafficCar", template);

        var loaded = Resources.Load<GameObject>("prefabs/TrafficCar");
        // Load hands out the registered object itself, not a copy, so a caller that changes it
        // changes what later loads return.
        Assert.Same(template, loaded);
        Assert.True(loaded.IsTemplate);
        Assert.Equal(1, loaded.transform.childCount);
    }
}
