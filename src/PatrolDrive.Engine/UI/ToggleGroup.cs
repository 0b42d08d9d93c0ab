namespace PatrolDrive.Engine.UI;

/// <summary>Keeps at most one of its toggles on; without <see cref="allowSwitchOff"/> the one that is on stays on when clicked.</summary>
public sealed class ToggleGroup : Core.Behaviour
{
    public bool allowSwitchOff;
    [Core.NonCloned] readonly List<Toggle> toggles = new();

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t)
    {
        foreach (var o in toggles) if (o != t && o.isOn) return false;
        return t.isOn;
    }

    internal void TurnOthersOff(Toggle keep, bool notify)
    {
        for (int i = 0; i < toggles.Count; i++)
        {
            var o = toggles[i];
            if (o == keep || !o.isOn) continue;
            if (notify) o.isOn = false; else o.SetIsOnWithoutNotify(false);
        }
    }
}
