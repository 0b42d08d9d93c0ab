using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Packages;

namespace PatrolDrive.Game.Tests.Vehicle;

/// <summary>Small scene pieces for the vehicle tests: a ground slab and a police car on four raycast wheels.</summary>
public static class CarRig
{
    /// <summary>Where the car's origin rests on <see cref="Ground"/> (the wheels reach the ground from here).</summary>
    public const float RestHeight = 0.35f;

    /// <summary>A wide static slab whose top is at y = 0.</summary>
    public static GameObject Ground()
    {
        var go = new GameObject("Ground") { isStatic = true };
        go.transform.position = new Vector3(0, -0.5f, 0);
        go.AddComponent<BoxCollider>(b => b.size = new Vector3(400, 1, 400));
        return go;
    }

    /// <summary>
    /// A police car: body box, "Chassis/body" mesh with two materials, optional "Chassis/Nitro/nitro1|2" flames and
    /// a real car controller. Built under <paramref name="parent"/> (a template root) or in the scene.
    /// </summary>
    public static GameObject PoliceCar(string name, Vector3 position, bool flames = true, bool gravity = true, GameObject root = null)
    {
        var go = root ?? new GameObject(name);
        go.transform.position = position;
        go.AddComponent<BoxCollider>(b => { b.center = new Vector3(0, 0.55f, 0); b.size = new Vector3(1.8f, 0.7f, 4.2f); });
        go.AddComponent<Rigidbody>(r => r.useGravity = gravity);

        var chassis = new GameObject("Chassis", go.transform);
        var body = new GameObject("body", chassis.transform);
        body.AddComponent<MeshFilter>(f => f.sharedMesh = new Mesh { name = "carBody" });
        body.AddComponent<MeshRenderer>(r => r.sharedMaterials = new[] { new Material("glass"), new Material("paint") });
        if (flames)
        {
            var group = new GameObject("Nitro", chassis.transform);
            new GameObject("nitro1", group.transform).AddComponent<ParticleSystem>();
            new GameObject("nitro2", group.transform).AddComponent<ParticleSystem>();
        }

        go.AddComponent<PoliceCarController>(c =>
        {
            c.makeEngineSound = false;
            c.FrontLeft.localPoint = new Vector3(-0.8f, 0.3f, 1.3f);
            c.FrontRight.localPoint = new Vector3(0.8f, 0.3f, 1.3f);
            c.RearLeft.localPoint = new Vector3(-0.8f, 0.3f, -1.3f);
            c.RearRight.localPoint = new Vector3(0.8f, 0.3f, -1.3f);
        });
        return go;
    }
}
