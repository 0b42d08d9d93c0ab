namespace PatrolDrive.Engine.UI;

/// <summary>
/// Gives any graphic pointer events that scene data can wire: press and release (held on-screen pedals),
/// click, enter and exit.
/// </summary>
public sealed class PointerEvents : Core.Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public UiEvent onPointerDown = new();
    public UiEvent onPointerUp = new();
    public UiEvent onPointerClick = new();
    public UiEvent onPointerEnter = new();
    public UiEvent onPointerExit = new();

    public void OnPointerDown(PointerEventData e) => onPointerDown.Invoke();
    public void OnPointerUp(PointerEventData e) => onPointerUp.Invoke();
    public void OnPointerClick(PointerEventData e) => onPointerClick.Invoke();
    public void OnPointerEnter(PointerEventData e) => onPointerEnter.Invoke();
    public void OnPointerExit(PointerEventData e) => onPointerExit.Invoke();
}
