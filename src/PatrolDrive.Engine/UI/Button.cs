namespace PatrolDrive.Engine.UI;

/// <summary>
/// A push button: <see cref="onClick"/> when a press is released over it; <see cref="onPointerDown"/> and
/// <see cref="onPointerUp"/> when a press starts and ends, so on-screen pedals act while held.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick = new();
    public UiEvent onPointerDown = new();
    public UiEvent onPointerUp = new();

    // Presses whose down event went out; their up event goes out too, even if the button was locked meanwhile.
    [Core.NonCloned] int downsRaised;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        downsRaised++;
        onPointerDown.Invoke();
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        if (downsRaised == 0) return;
        downsRaised--;
        onPointerUp.Invoke();
    }

    public void OnPointerClick(PointerEventData e) => Press();

    /// <summary>Clicks the button as a player would (nothing happens while it is not interactable).</summary>
    public void Press()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}
