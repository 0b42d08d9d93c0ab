using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Game;

/// <summary>
/// On a camera: while <see cref="doEffect"/> is set that camera draws its view as lines. It switches the
/// camera's wireframe drawing on just before the camera renders and off again just after, in every case, so
/// the other cameras (and the next frame, once the switch is off) draw normally.
/// </summary>
public sealed class CameraWireframe : Behaviour, ICameraRenderCallbacks
{
    public bool doEffect;
    [NonCloned] Camera cam;

    Camera Cam => cam ??= GetComponent<Camera>();

    public void OnPreRender()
    {
        if (!isActiveAndEnabled) return;
        if (doEffect && Cam != null) Cam.wireframe = true;
    }

    public void OnPostRender()
    {
        if (Cam != null) Cam.wireframe = false;
    }
}
