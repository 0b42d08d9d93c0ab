using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>Shows the garage's paint button while a car's prompt shows and the paint screen is closed.</summary>
public sealed class PaintButtonSwitch : Behaviour
{
    public GameObject prompt, button, paintScreen;

    protected override void Update()
    {
        if (button == null) return;
        bool on = prompt != null && prompt.activeInHierarchy && (paintScreen == null || !paintScreen.activeSelf);
        if (button.activeSelf != on) button.SetActive(on);
    }
}
