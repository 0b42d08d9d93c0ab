using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>
/// Shows the garage's paint button while a car's prompt shows and the paint screen is closed, and keeps the
/// garage's own camera control still while the paint screen is open (its drags turn the paint camera).
/// </summary>
public sealed class PaintButtonSwitch : Behaviour
{
    public GameObject prompt, button, paintScreen;
    public Packages.OrbitFollowCamera garageCamera;

    bool painting, cameraInputBefore;

    protected override void Update()
    {
        bool open = paintScreen != null && paintScreen.activeSelf;
        if (open != painting)
        {
            painting = open;
            if (garageCamera != null)
            {
                if (open) { cameraInputBefore = garageCamera.inputEnabled; garageCamera.inputEnabled = false; }
                else garageCamera.inputEnabled = cameraInputBefore;
            }
        }
        if (button == null) return;
        bool on = prompt != null && prompt.activeInHierarchy && !open;
        if (button.activeSelf != on) button.SetActive(on);
    }
}
