using PatrolDrive.Engine.InputSystem;

namespace PatrolDrive.Game;

/// <summary>The keyboard keys of the scene controller's vehicles, each with its own on/off switch.</summary>
[Serializable]
public sealed class Controls
{
    public bool enable_reloadScene_Input = true;
    public KeyCode reloadScene = KeyCode.R;
    public bool enable_startTheVehicle_Input = true;
    public KeyCode startTheVehicle = KeyCode.F;
    public bool enable_enterEndExit_Input = true;
    public KeyCode enterEndExit = KeyCode.T;
    public bool enable_handBrakeInput_Input = true;
    public KeyCode handBrakeInput = KeyCode.Space;
    public bool enable_switchingCameras_Input = true;
    public KeyCode switchingCameras = KeyCode.C;
}
