/*
 * Checks UiEvent wiring through the journals of Listener components. Persistent entries name a
 * target and a method, so they can be carried over to a clone, while listeners added in code
 * cannot. The tests also cover how arguments are passed on and how one failing entry leaves the
 * others running.
 */
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;
using static PatrolDrive.Engine.Tests.UI.UiKit;

namespace PatrolDrive.Engine.Tests.UI;

public class UiEventTests
{
    [Fact]
    public void PersistentWiringSurvivesCloningAndPointsAtTheClone()
    {
        var (rt, _) = NewUi();
        var outside = new GameObject("Outside").AddComponent<Listener>();
        outside.label = "outside";
        var panel = Canvas("Panel");
        var inside = panel.AddComponent<Listener>();
        inside.label = "inside";
        var button = BoxAt("Next", panel, 0, 0, 100, 100).AddComponent<Button>();
        // One target lies inside the panel to be cloned and one outside it; only the first should
        // be redirected to the copy.
        button.onClick.AddPersistent(inside, nameof(Listener.Hit));
        button.onClick.AddPersistent(outside, nameof(Listener.Hit));
        int runtimeCalls = 0;
        button.onClick.AddListener(() => runtimeCalls++);

        var copy = EngineObject.Instantiate(panel);
        var copyButton = copy.GetComponentInChildren<Button>();
        var copyListener = copy.GetComponent<Listener>();
        // Gives the copy a list of its own, so its entries cannot mix with those in
        // inside.journal.
        copyListener.journal = new List<string>();
        copyListener.label = "copy";
        copyButton.Press();

        Assert.Equal(new[] { "copy:Hit" }, copyListener.journal);
        Assert.Empty(inside.journal);
        Assert.Equal(new[] { "outside:Hit" }, outside.journal); // targets outside the clone stay shared
        Assert.Equal(0, runtimeCalls);                            // code-added listeners are not copied
        Assert.Equal(2, copyButton.onClick.PersistentCount);

        button.Press();
        Assert.Equal(new[] { "inside:Hit" }, inside.journal);
        Assert.Equal(1, runtimeCalls);
    }

    [Fact]
    public void ValueEventsReachMethodsWithOrWithoutTheValueAndFixedArguments()
    {
        NewUi();
        var l = new GameObject("l").AddComponent<Listener>();
        var e = new UiEvent<float>();
        // The same float event is wired to a method that takes the value and to one without
        // parameters, which is called with the value dropped.
        e.AddPersistent(l, nameof(Listener.Value));
        e.AddPersistent(l, nameof(Listener.Hit));
        e.Invoke(0.5f);
        var click = new UiEvent();
        // The 2 is stored with the wiring and handed to Mode at each Invoke.
        click.AddPersistent(l, nameof(Listener.Mode), 2);
        click.Invoke();
        Assert.Equal(new[] { "l:Value 0.5", "l:Hit", "l:Mode 2" }, l.journal);
    }

    [Fact]
    public void BrokenWiringIsLoggedAndTheRestStillRuns()
    {
        NewUi();
        var gone = new GameObject("gone").AddComponent<Listener>();
        var l = new GameObject("l").AddComponent<Listener>();
        var e = new UiEvent();
        // The working Hit is added last, behind a destroyed target, an unknown method and a
        // throwing listener, so it runs only if Invoke carries on after each of them.
        e.AddPersistent(gone, nameof(Listener.Hit));
        e.AddPersistent(l, "NoSuchMethod");
        e.AddListener(() => throw new InvalidOperationException("boom"));
        e.AddPersistent(l, nameof(Listener.Hit));
        EngineObject.DestroyImmediate(gone.gameObject);

        using var log = Log.Capture();
        e.Invoke();
        Assert.Equal(new[] { "l:Hit" }, l.journal);
        Assert.Contains(log.Lines, line => line.Contains("target of Hit is missing"));
        Assert.Contains(log.Lines, line => line.Contains("NoSuchMethod"));
        Assert.Contains(log.Lines, line => line.Contains("boom"));
    }
}
