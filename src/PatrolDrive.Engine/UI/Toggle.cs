namespace PatrolDrive.Engine.UI;

/// <summary>
/// An on/off switch: a click flips <see cref="isOn"/>, its <see cref="graphic"/> (the check mark) shows only when
/// on, and <see cref="onValueChanged"/> reports each change. In a <see cref="ToggleGroup"/> at most one is on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    public Graphic graphic;
    public ToggleGroup group;
    public UiEvent<bool> onValueChanged = new();
    bool _isOn;

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>Changes the state without raising <see cref="onValueChanged"/> (restoring a saved value).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (group != null && isActiveAndEnabled) group.Register(this); // the group may have been set after enabling
        if (_isOn == value) { ShowGraphic(); return; }
        if (!value && group != null && !group.allowSwitchOff && group.IsOnlyOn(this) && isActiveAndEnabled) { ShowGraphic(); return; }
        _isOn = value;
        if (value && group != null) group.TurnOthersOff(this, notify);
        ShowGraphic();
        // A value set by scene data before the toggle wakes up is its starting state, not a change.
        if (notify && awoken) onValueChanged.Invoke(value);
    }

    void ShowGraphic() { if (graphic != null) graphic.toggleAlpha = _isOn ? 1f : 0f; }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        group?.Register(this);
        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        group?.Unregister(this);
    }

    public void OnPointerClick(PointerEventData e) => Press();

    /// <summary>Flips the toggle as a click would.</summary>
    public void Press()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        isOn = !_isOn;
    }
}
