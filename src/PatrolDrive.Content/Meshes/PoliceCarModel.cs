using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Content.Meshes;

/// <summary>
/// A low-poly patrol car facing +z, 4.7 m long, standing on y = 0: a white body with a blue stripe, dark glass,
/// black bumpers and wheels, and the lamps (head, tail, light bar) in a separate glowing builder.
/// </summary>
public static class PoliceCarModel
{
    public static readonly Color White = Color.FromHex(0xF2F4F8);
    public static readonly Color Stripe = Color.FromHex(0x1F4E9A);
    public static readonly Color Glass = Color.FromHex(0x22304A);
    public static readonly Color Black = Color.FromHex(0x1A1C20);
    public static readonly Color Rim = Color.FromHex(0xB8BCC4);

    public static void Build(MeshBuilder body, MeshBuilder lamps, Color paint)
    {
        // Lower body, bonnet and boot.
        body.AddBox(new Vector3(0, 0.72f, 0), new Vector3(1.9f, 0.62f, 4.7f), paint);
        body.AddBox(new Vector3(0, 1.08f, 1.45f), new Vector3(1.84f, 0.12f, 1.6f), paint);
        body.AddBox(new Vector3(0, 1.08f, -1.75f), new Vector3(1.84f, 0.12f, 1.1f), paint);
        // The stripe runs along both sides and round the doors.
        body.AddBox(new Vector3(0, 0.78f, 0), new Vector3(1.93f, 0.2f, 4.5f), Stripe);
        // Cabin: glass sides under a white roof, windscreen and rear screen slanted.
        body.AddBox(new Vector3(0, 1.42f, -0.15f), new Vector3(1.7f, 0.56f, 2.1f), Glass);
        body.AddQuad(new(-0.85f, 1.14f, 0.9f), new(-0.82f, 1.7f, 0.55f), new(0.82f, 1.7f, 0.55f), new(0.85f, 1.14f, 0.9f), Glass);
        body.AddQuad(new(0.85f, 1.14f, -1.2f), new(0.82f, 1.7f, -0.9f), new(-0.82f, 1.7f, -0.9f), new(-0.85f, 1.14f, -1.2f), Glass);
        body.AddBox(new Vector3(0, 1.74f, -0.17f), new Vector3(1.66f, 0.08f, 1.5f), paint);
        // Door pillars.
        foreach (float z in new[] { 0.5f, -0.25f, -0.85f })
        {
            body.AddBox(new Vector3(0.86f, 1.42f, z), new Vector3(0.04f, 0.56f, 0.1f), paint);
            body.AddBox(new Vector3(-0.86f, 1.42f, z), new Vector3(0.04f, 0.56f, 0.1f), paint);
        }
        // Bumpers, grille and mirrors.
        body.AddBox(new Vector3(0, 0.5f, 2.37f), new Vector3(1.94f, 0.3f, 0.16f), Black);
        body.AddBox(new Vector3(0, 0.5f, -2.37f), new Vector3(1.94f, 0.3f, 0.16f), Black);
        body.AddBox(new Vector3(0, 0.86f, 2.36f), new Vector3(0.9f, 0.2f, 0.04f), Black);
        body.AddBox(new Vector3(1.02f, 1.25f, 0.75f), new Vector3(0.16f, 0.12f, 0.22f), Black);
        body.AddBox(new Vector3(-1.02f, 1.25f, 0.75f), new Vector3(0.16f, 0.12f, 0.22f), Black);
        // Light bar base on the roof.
        body.AddBox(new Vector3(0, 1.83f, -0.1f), new Vector3(1.3f, 0.1f, 0.3f), Black);
        // Wheels: prisms turned on their side, with a rim disc outside.
        foreach (float x in new[] { -0.86f, 0.86f })
            foreach (float z in new[] { 1.45f, -1.5f })
            {
                var side = MathF.Sign(x);
                body.Transform = Matrix4x4.CreateRotationZ(-side * MathF.PI / 2f) * Matrix4x4.CreateTranslation(x - side * 0.13f, 0.38f, z);
                body.AddCylinder(Vector3.Zero, 0.38f, 0.3f, 10, Black);
                body.Transform = Matrix4x4.CreateRotationZ(-side * MathF.PI / 2f) * Matrix4x4.CreateTranslation(x + side * 0.17f, 0.38f, z);
                body.AddCylinder(Vector3.Zero, 0.22f, 0.03f, 10, Rim);
                body.ResetTransform();
            }
        // Lamps.
        lamps.AddBox(new Vector3(0.66f, 0.92f, 2.34f), new Vector3(0.36f, 0.14f, 0.06f), Color.FromHex(0xFFF6D8));
        lamps.AddBox(new Vector3(-0.66f, 0.92f, 2.34f), new Vector3(0.36f, 0.14f, 0.06f), Color.FromHex(0xFFF6D8));
        lamps.AddBox(new Vector3(0.7f, 0.92f, -2.34f), new Vector3(0.3f, 0.14f, 0.06f), Color.FromHex(0xE02020));
        lamps.AddBox(new Vector3(-0.7f, 0.92f, -2.34f), new Vector3(0.3f, 0.14f, 0.06f), Color.FromHex(0xE02020));
        lamps.AddBox(new Vector3(0.33f, 1.95f, -0.1f), new Vector3(0.58f, 0.16f, 0.26f), Color.FromHex(0x2F6BFF));
        lamps.AddBox(new Vector3(-0.33f, 1.95f, -0.1f), new Vector3(0.58f, 0.16f, 0.26f), Color.FromHex(0xFF2A2A));
    }
}
