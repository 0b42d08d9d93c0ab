using System.Numerics;
using PatrolDrive.Content.Cars;
using PatrolDrive.Content.Meshes;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Content.Scenes;

/// <summary>
/// A patrol car to look at: the same body, livery and wheels as the drivable car, without its physics or
/// controls, parked on y = 0 and facing +z. The menu's garage shows one.
/// </summary>
public static class ShowroomCar
{
    public static GameObject Build(string name, int index, Vector3 position, float yaw)
    {
        var shape = CarShapes.Get(index);
        var root = new GameObject(name);
        root.transform.position = position;
        root.transform.rotation = Mathx.Euler(0, yaw, 0);

        var body = new CarBodyBuilder(shape);
        body.Build();
        var paint = new Material($"showroom{index}-body") { mainTexture = CarLiveries.Texture(index) };
        SceneKit.MeshObject("Body", body.Body, paint, root.transform);
        SceneKit.MeshObject("Glass", body.Glass, new Material("showroom-glass") { color = new Color(1f, 1f, 1f, 0.86f), transparent = true }, root.transform);
        SceneKit.MeshObject("Details", body.Details, Maps.WorldMaterials.PlainMaterial, root.transform);

        // The light bar's lamps glow red and blue even while it is switched off, so the car reads as police.
        var lamps = body.Lamps;
        var bar = CarBodyBuilder.LightBarCentre(shape) + new Vector3(0, 0.11f, 0);
        float half = CarBodyBuilder.LightBarHalfLength(shape);
        lamps.ResetTransform();
        lamps.AddBox(bar + new Vector3(-half * 0.5f, 0, 0), new Vector3(half * 0.9f, 0.14f, 0.24f), CarBodyBuilder.BarRed);
        lamps.AddBox(bar + new Vector3(half * 0.5f, 0, 0), new Vector3(half * 0.9f, 0.14f, 0.24f), CarBodyBuilder.BarBlue);
        SceneKit.MeshObject("Lamps", lamps, Maps.WorldMaterials.GlowMaterial, root.transform);

        var wheels = new GameObject("Wheels", root.transform);
        var left = CarBodyBuilder.Wheel(shape, -1f);
        var right = CarBodyBuilder.Wheel(shape, 1f);
        float x = shape.MaxHalfWidth - shape.TyreWidth / 2f - 0.03f;
        foreach (var (wheelName, isLeft, front) in new[] { ("FrontLeft", true, true), ("FrontRight", false, true), ("RearLeft", true, false), ("RearRight", false, false) })
        {
            var w = SceneKit.MeshObject(wheelName, isLeft ? left : right, Maps.WorldMaterials.PlainMaterial, wheels.transform);
            w.transform.localPosition = new Vector3(isLeft ? -x : x, shape.WheelRadius, front ? shape.FrontAxle : shape.RearAxle);
        }
        return root;
    }
}
