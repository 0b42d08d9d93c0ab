using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game;

/// <summary>
/// Escape or the pad's Start presses the screen's back button, so the keys leave exactly the way the button
/// does (and not while the button is hidden or locked). The desktop pad also reports Start as Escape; either
/// arriving, or both in one frame, is one press.
/// </summary>
public sealed class BackKeys : Behaviour
{
    public Button backButton;
    public KeyCode backKey = KeyCode.Escape, startButton = KeyCode.JoystickButton7;

    protected override void Update()
    {
        if (backButton == null) return;
        if (Input.GetKeyDown(backKey) || Input.GetKeyDown(startButton)) backButton.Press();
    }
}
