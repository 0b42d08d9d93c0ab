using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Game;

/// <summary>
/// Draws the sky with a camera of its own: a camera at depth −10 that sees only the sky layer, turned and zoomed
/// like the main view's cameras (which then clear only depth, so the sky shows behind what they draw). It sits at
/// this object, so the sky never comes nearer however far the player drives.
/// </summary>
public sealed class RealSky : Behaviour
{
    public List<Camera> cameras = new();
    public int skyBoxLayer = 8;
    public GameObject skyCamera;
    public Camera skyCam;
    /// <summary>What the sky camera clears to behind the sky geometry.</summary>
    public Color skyColor = new(0.45f, 0.62f, 0.85f, 1f);
    /// <summary>How far the sky camera sees: past the sky geometry round it.</summary>
    public float farClipPlane = 5000f;

    protected override void Awake()
    {
        if (cameras == null || cameras.Count == 0)
        {
            Log.Info("No cameras are attached to RealSky! Disabling RealSky..");
            enabled = false;
            return;
        }
        gameObject.layer = skyBoxLayer;
        skyCamera = new GameObject("SkyboxCamera");
        skyCam = skyCamera.AddComponent<Camera>(c =>
        {
            c.depth = -10f;
            c.clearFlags = CameraClearFlags.SolidColor;
            c.backgroundColor = skyColor;
            c.cullingMask = 1 << skyBoxLayer;
            c.nearClipPlane = 0.3f;
            c.farClipPlane = farClipPlane;
        });
        skyCamera.transform.position = transform.position;
        skyCamera.transform.SetParent(transform, true);
        foreach (var c in cameras)
            if (c != null)
            {
                c.clearFlags = CameraClearFlags.Depth;
                c.cullingMask &= ~(1 << skyBoxLayer);
            }
    }

    protected override void LateUpdate()
    {
        if (skyCam == null) return;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c == null || !c.isActiveAndEnabled) continue;
            skyCam.transform.rotation = c.transform.rotation;
            skyCam.fieldOfView = c.fieldOfView;
        }
    }
}
