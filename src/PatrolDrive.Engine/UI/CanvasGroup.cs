namespace PatrolDrive.Engine.UI;

/// <summary>
/// Fades and locks a whole branch of the UI: its alpha multiplies into every graphic below it, a non-interactable
/// group disables the controls below it, and a group that does not block raycasts lets the pointer pass through.
/// Nested groups combine unless <see cref="ignoreParentGroups"/> is set; a disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Core.Behaviour
{
    float _alpha = 1f;
    public float alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;
}
