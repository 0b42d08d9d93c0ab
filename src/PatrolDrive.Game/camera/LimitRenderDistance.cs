using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Game;

/// <summary>A render layer and the distance beyond which a camera stops drawing it.</summary>
[Serializable]
public sealed class LayerRenderLimitData
{
    public string LayerName;
    public float RenderDistance;
}

/// <summary>
/// Culls far layers on the main camera: the first listed layer is drawn out to <see cref="renderDist"/>[0] (or the
/// distance <see cref="ChangeValue"/> gives: the vehicle camera asks for <see cref="distHight"/> in its top view
/// and <see cref="distNorm"/> in the others), the second to <see cref="midleCull"/>; every other layer to the far plane.
/// </summary>
public sealed class LimitRenderDistance : Behaviour
{
    public Camera SelfCamera;
    public List<float> renderDist = new();
    public List<LayerRenderLimitData> RenderLimitData = new();
    public float distNorm = 250f, distHight = 600f, midleCull = 180f;

    [NonCloned] readonly float[] table = new float[32];

    protected override void Awake() => gameObject.tag = "MainCamera";

    protected override void Start() => Apply(renderDist.Count > 0 ? renderDist[0] : distNorm);

    public void ChangeValue(float dist) => Apply(dist);

    void Apply(float first)
    {
        if (SelfCamera == null)
        {
            Log.Error($"LimitRenderDistance was not attached to a camera! (on \"{gameObject.name}\")");
            return;
        }
        Array.Clear(table);
        if (RenderLimitData.Count > 0) Set(RenderLimitData[0], first);
        if (RenderLimitData.Count > 1) Set(RenderLimitData[1], midleCull);
        SelfCamera.layerCullDistances = table;
    }

    void Set(LayerRenderLimitData entry, float dist)
    {
        if (entry == null) return;
        int layer = LayerMask.NameToLayer(entry.LayerName);
        if (layer < 0) { Log.Warning($"LimitRenderDistance: there is no layer \"{entry.LayerName}\""); return; }
        table[layer] = dist;
    }
}
