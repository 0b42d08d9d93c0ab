using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.UI;

/// <summary>What a pointer (the mouse or one touch) is doing, handed to the UI's pointer reactions.</summary>
public sealed class PointerEventData
{
    /// <summary>−1 for the mouse, the finger id for a touch.</summary>
    public int pointerId;
    /// <summary>Screen pixels, y down from the top.</summary>
    public Vector2 position, delta, pressPosition;
    /// <summary>The object under the pointer, the one that took the press, and the one being dragged.</summary>
    public GameObject pointerEnter, pointerPress, pointerDrag;
    /// <summary>The graphic that was hit when the press began.</summary>
    public GameObject rawPointerPress;
    public bool pressed, dragging;
    public float clickTime;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
