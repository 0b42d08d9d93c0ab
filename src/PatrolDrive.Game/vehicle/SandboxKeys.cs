using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Game;

namespace PatrolDrive.Game;

/// <summary>
/// The keyboard on the test ground, worked through the scene controller's own button handlers (W/up gas,
/// S/down brake, A/left and D/right steering), so the keys and the on-screen buttons drive the same way.
/// </summary>
public sealed class SandboxKeys : Behaviour
{
    public MSSceneController sceneController;

    protected override void Update()
    {
        var sc = sceneController;
        if (sc == null || sc.HasError || sc.pcTest) return;
        bool gas = Input.GetKey(KeyCode.W) || Input.GetKey(KeyCode.UpArrow);
        bool brake = Input.GetKey(KeyCode.S) || Input.GetKey(KeyCode.DownArrow);
        bool left = Input.GetKey(KeyCode.A) || Input.GetKey(KeyCode.LeftArrow);
        bool right = Input.GetKey(KeyCode.D) || Input.GetKey(KeyCode.RightArrow);
        if (Pressed(KeyCode.W, KeyCode.UpArrow)) sc.Gas();
        if (Pressed(KeyCode.S, KeyCode.DownArrow)) sc.Brake();
        if (Released(KeyCode.W, KeyCode.UpArrow) || Released(KeyCode.S, KeyCode.DownArrow))
        {
            if (gas) sc.Gas(); else if (brake) sc.Brake(); else sc.UnGas();
        }
        if (Pressed(KeyCode.A, KeyCode.LeftArrow)) sc.LeftSteer();
        if (Pressed(KeyCode.D, KeyCode.RightArrow)) sc.RightSteer();
        if (Released(KeyCode.A, KeyCode.LeftArrow) || Released(KeyCode.D, KeyCode.RightArrow))
        {
            if (left) sc.LeftSteer(); else if (right) sc.RightSteer(); else sc.UnSteer();
        }
    }

    static bool Pressed(KeyCode a, KeyCode b) => Input.GetKeyDown(a) || Input.GetKeyDown(b);
    static bool Released(KeyCode a, KeyCode b) => Input.GetKeyUp(a) || Input.GetKeyUp(b);
}
