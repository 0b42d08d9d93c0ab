using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// Base of the controls: interactable or not (also through canvas groups), and the colour of its target graphic
/// following its state: normal, highlighted under the pointer, pressed, disabled.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool interactable = true;
    public Graphic targetGraphic;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    /// <summary>False leaves the target graphic's colour alone.</summary>
    public bool colorTransition = true;

    [NonCloned] int pressCount;
    [NonCloned] int hoverCount;

    protected internal override void Awake()
    {
        if (targetGraphic == null) targetGraphic = gameObject.GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        pressCount = 0; hoverCount = 0;
        if (targetGraphic != null) targetGraphic.tint = Color.white;
    }

    /// <summary>Interactable here and in every canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.enabled)
            {
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) break;
            }
        }
        return true;
    }

    public SelectionState currentState
        => !IsInteractable() ? SelectionState.Disabled
         : pressCount > 0 && hoverCount > 0 ? SelectionState.Pressed
         : hoverCount > 0 || pressCount > 0 ? SelectionState.Highlighted
         : SelectionState.Normal;

    // Tints are refreshed every frame: a canvas group can change interactable at any time.
    protected internal override void LateUpdate() => ApplyTint();

    protected void ApplyTint()
    {
        if (!colorTransition || targetGraphic == null) return;
        var c = currentState switch
        {
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Disabled => colors.disabledColor,
            _ => colors.normalColor,
        };
        targetGraphic.tint = c * (colors.colorMultiplier <= 0 ? 1f : colors.colorMultiplier);
    }

    public virtual void OnPointerDown(PointerEventData e) { pressCount++; ApplyTint(); }
    public virtual void OnPointerUp(PointerEventData e) { if (pressCount > 0) pressCount--; ApplyTint(); }
    public virtual void OnPointerEnter(PointerEventData e) { hoverCount++; ApplyTint(); }
    public virtual void OnPointerExit(PointerEventData e) { if (hoverCount > 0) hoverCount--; ApplyTint(); }
}
