using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Rendering;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>Behaviours on a camera's object that want to act just before and after that camera draws (wireframe switches).</summary>
public interface ICameraRenderCallbacks
{
    void OnPreRender();
    void OnPostRender();
}

/// <summary>
/// A view of the world. Camera space has x right, y up and z forward (the object's axes); screen points are in
/// pixels with y down from the top of the target, viewport points are 0..1 with the same orientation, and
/// their z is the distance in front of the camera. Cameras draw in order of <see cref="depth"/>; those with a
/// <see cref="targetTexture"/> draw into it before the screen cameras.
/// </summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public bool orthographic;
    public float orthographicSize = 5f;
    float _depth;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 0f);
    /// <summary>Bit per layer: objects on layers whose bit is clear are not drawn by this camera.</summary>
    public int cullingMask = -1;
    readonly float[] _layerCullDistances = new float[32];
    /// <summary>Per-layer distances are measured as straight-line distances instead of along the view direction.</summary>
    public bool layerCullSpherical;
    public RenderTexture targetTexture;
    /// <summary>The part of the target drawn into, 0..1, x from the left and y from the top.</summary>
    public Rect rect = new(0, 0, 1, 1);
    float _aspect = -1f;
    /// <summary>Draws this camera's view as lines (besides <see cref="RenderSettings.wireframe"/>).</summary>
    public bool wireframe;

    [NonCloned] RenderRegistry _registry;
    [NonCloned] int _visibilityIndex = -1;

    /// <summary>This camera's place in the last visibility pass (bit of <see cref="Renderer.visibleCameraMask"/>), −1 before it.</summary>
    public int visibilityIndex { get => _visibilityIndex; internal set => _visibilityIndex = value; }
    [NonCloned] readonly List<ICameraRenderCallbacks> _callbacks = new(2);

    sealed class Drawing
    {
        public Camera current;
    }

    /// <summary>The camera being drawn right now by the current runtime (null outside a render).</summary>
    public static Camera current { get => RuntimeState<Drawing>.Current.current; set => RuntimeState<Drawing>.Current.current = value; }

    public float depth
    {
        get => _depth;
        set { if (_depth == value) return; _depth = value; if (_registry != null) _registry.cameraOrderVersion++; }
    }

    /// <summary>A copy of the 32 per-layer culling distances (0 = use the far plane). Setting copies the given table.</summary>
    public float[] layerCullDistances
    {
        get => (float[])_layerCullDistances.Clone();
        set
        {
            Array.Clear(_layerCullDistances);
            if (value != null) Array.Copy(value, _layerCullDistances, Math.Min(32, value.Length));
        }
    }

    /// <summary>The culling distance of one layer without copying the table (0 = far plane).</summary>
    public float GetLayerCullDistance(int layer) => (uint)layer < 32u ? _layerCullDistances[layer] : 0f;

    // ---------------------------------------------------------------- registry

    protected internal override void OnEnable()
    {
        _registry ??= RenderRegistry.Current;
        if (_registry == null) return;
        RenderRegistry.Add(_registry.cameras, this);
        _registry.cameraOrderVersion++;
    }

    protected internal override void OnDisable()
    {
        if (_registry == null) return;
        RenderRegistry.Remove(_registry.cameras, this);
        _registry.cameraOrderVersion++;
    }

    protected internal override void OnRemoved() { if (_registry != null && _registry.cameras.Contains(this)) OnDisable(); }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera main
    {
        get
        {
            var reg = RenderRegistry.Current;
            if (reg == null) return null;
            Camera best = null;
            foreach (var c in reg.cameras)
                if (c.isActiveAndEnabled && c.gameObject.tag == "MainCamera" && (best is null || c._depth < best._depth)) best = c;
            return best;
        }
    }

    /// <summary>Calls the pre/post render reactions of behaviours on this camera's object.</summary>
    public void InvokePreRender()
    {
        gameObject.GetComponents(_callbacks);
        foreach (var cb in _callbacks)
            try { cb.OnPreRender(); } catch (Exception e) { Log.Error($"OnPreRender on \"{name}\" failed: {e}"); }
    }

    public void InvokePostRender()
    {
        gameObject.GetComponents(_callbacks);
        foreach (var cb in _callbacks)
            try { cb.OnPostRender(); } catch (Exception e) { Log.Error($"OnPostRender on \"{name}\" failed: {e}"); }
    }

    // ---------------------------------------------------------------- sizes

    int TargetWidth => targetTexture is { IsDestroyed: false } ? targetTexture.width : Screen.width;
    int TargetHeight => targetTexture is { IsDestroyed: false } ? targetTexture.height : Screen.height;

    /// <summary>The drawn rectangle in pixels of the target, y down from the top.</summary>
    public Rect pixelRect
    {
        get
        {
            float w = TargetWidth, h = TargetHeight;
            var r = rect;
            float x0 = Math.Clamp(r.x, 0f, 1f), y0 = Math.Clamp(r.y, 0f, 1f);
            float x1 = Math.Clamp(r.x + r.width, 0f, 1f), y1 = Math.Clamp(r.y + r.height, 0f, 1f);
            return new Rect(x0 * w, y0 * h, MathF.Max(1f, (x1 - x0) * w), MathF.Max(1f, (y1 - y0) * h));
        }
    }

    /// <summary>Width over height of the view; follows the pixel rect unless set.</summary>
    public float aspect
    {
        get { if (_aspect > 0f) return _aspect; var r = pixelRect; return r.width / r.height; }
        set => _aspect = value;
    }

    // ---------------------------------------------------------------- matrices (row vectors: v * M)

    /// <summary>World to camera space (x right, y up, z forward); scale of the camera object is ignored.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var camToWorld = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            return Matrix4x4.Invert(camToWorld, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public Matrix4x4 cameraToWorldMatrix => Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);

    /// <summary>Camera space to clip space; clip w is the distance in front, NDC depth runs −1 (near) to 1 (far).</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float n = nearClipPlane, f = MathF.Max(farClipPlane, n + 1e-3f), a = aspect;
            if (orthographic)
            {
                float s = MathF.Max(orthographicSize, 1e-6f);
                return new Matrix4x4(
                    1f / (s * a), 0, 0, 0,
                    0, 1f / s, 0, 0,
                    0, 0, 2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float k = 1f / MathF.Tan(fieldOfView * Mathx.Deg2Rad * 0.5f);
            return new Matrix4x4(
                k / a, 0, 0, 0,
                0, k, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    /// <summary>World to clip space.</summary>
    public Matrix4x4 viewProjectionMatrix => worldToCameraMatrix * projectionMatrix;

    // ---------------------------------------------------------------- points and rays

    /// <summary>0..1 of the view (x from the left, y from the top) and a distance in front of the camera to a world point.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = 1f - viewport.Y * 2f, z = viewport.Z;
        Vector3 cam;
        if (orthographic)
        {
            float s = orthographicSize;
            cam = new Vector3(nx * s * aspect, ny * s, z);
        }
        else
        {
            float t = MathF.Tan(fieldOfView * Mathx.Deg2Rad * 0.5f);
            cam = new Vector3(nx * z * t * aspect, ny * z * t, z);
        }
        return Vector3.Transform(cam, cameraToWorldMatrix);
    }

    /// <summary>The ray from the near plane through a screen point (pixels, y down from the top).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var r = pixelRect;
        return ViewportPointToRay(new Vector3((screen.X - r.x) / r.width, (screen.Y - r.y) / r.height, 0));
    }

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var origin = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, nearClipPlane));
        if (orthographic) return new Ray(origin, transform.forward);
        var far = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, nearClipPlane + 1f));
        return new Ray(origin, far - origin);
    }
}

/// <summary>On a camera: lets it draw lens flares. Disabling it hides every flare in that camera's view.</summary>
public sealed class FlareLayer : Behaviour { }
