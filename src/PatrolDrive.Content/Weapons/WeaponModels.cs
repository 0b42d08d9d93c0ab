/*
 * Builds the thirteen weapon models of the shop from boxes and cylinders and hands them out as
 * meshes. The Screens table pairs each item with the method that makes it, and the first use of
 * the lazy mesh table runs them all and stores the results under the same screen and item indices.
 * Callers either read a mesh at once, waiting for that work if need be, or start it early with
 * PrepareAhead. Inside a model, Tube and Tilted set the builder's transform for one shape and
 * reset it, so plain boxes can be added between them in model coordinates.
 */
using System.Numerics;
using PatrolDrive.Content.Meshes;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Content.Weapons;

/// <summary>
/// The weapons shop's items as low-poly models made in code: each lies along +x (muzzle or tip forward), about a
/// metre long at most, centred on its own origin so that it turns in place. Made once per run.
/// </summary>
public static class WeaponModels
{
    /// <summary>One shop item: its names, its colour (the name is shown in it), its price in stars and its mesh.</summary>
    public sealed record Item(string NameEn, string NameZh, Color Colour, int Price, Func<MeshBuilder> Make);

    /// <summary>
    /// Shared by several models, so changing one of these recolours each part that uses it; one-off
    /// colours are written inside the model methods.
    /// </summary>
    static readonly Color Gun = Color.FromHex(0x2A2E36), Steel = Color.FromHex(0x8A9099), Grip = Color.FromHex(0x3B2C22), Wood = Color.FromHex(0x8A5A34);

    /// <summary>Primary, secondary and melee items, in shop order. The first item of each is owned from the start.</summary>
    public static readonly Item[][] Screens =
    {
        new Item[]
        {
            new("Patrol Carbine", "巡逻卡宾枪", Color.FromHex(0x6FA8FF), 0, Carbine),
            new("Pump Shotgun", "泵动霰弹枪", Color.FromHex(0xE0A060), 15, Shotgun),
            new("Compact SMG", "紧凑冲锋枪", Color.FromHex(0x9BE27A), 30, Smg),
            new("Marksman Rifle", "精确射手步枪", Color.FromHex(0xD8C25A), 60, Marksman),
            new("Riot Launcher", "防暴发射器", Color.FromHex(0xFF7A4A), 100, Launcher),
        },
        new Item[]
        {
            new("Service Pistol", "制式手枪", Color.FromHex(0xB8C4D6), 0, Pistol),
            new("Revolver", "左轮手枪", Color.FromHex(0xE6B86A), 10, Revolver),
            new("Taser", "电击枪", Color.FromHex(0xF5E04A), 20, Taser),
            new("Flare Gun", "信号枪", Color.FromHex(0xFF5A5A), 40, FlareGun),
        },
        new Item[]
        {
            new("Baton", "警棍", Color.FromHex(0xC8CCD4), 0, Baton),
            new("Tactical Knife", "战术刀", Color.FromHex(0x8FD0C8), 10, Knife),
            new("Heavy Flashlight", "强光手电", Color.FromHex(0xFFE08A), 20, Flashlight),
            new("Riot Shield", "防暴盾", Color.FromHex(0x7FB6FF), 45, Shield),
        },
    };

    /// <summary>
    /// Built in one go from Screens, so reordering items there moves their meshes too. One thread
    /// runs the factory while others asking for the value wait. An exception is kept and thrown
    /// again on later reads, so one failing model makes the whole table unavailable. Names follow
    /// the indices: the Revolver, screen 1 item 1, becomes "weapon1-1".
    /// </summary>
    static readonly Lazy<Mesh[][]> meshes = new(() => Screens.Select((s, k) => s.Select((it, i) => One(it.Make(), $"weapon{k}-{i}")).ToArray()).ToArray(),
        LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The mesh of item <paramref name="index"/> of screen <paramref name="screen"/> (0 primary, 1 secondary, 2 melee).</summary>
    public static Mesh MeshOf(int screen, int index) => meshes.Value[screen][index];

    /// <summary>Starts making the models on a worker thread unless they are made or under way.</summary>
    public static Task PrepareAhead() => meshes.IsValueCreated ? Task.CompletedTask : Task.Run(() => meshes.Value);

    /// <summary>
    /// Runs screen by screen in shop order. Reading the property forces the whole table to be
    /// built, even before the sequence is walked.
    /// </summary>
    public static IEnumerable<Mesh> All => meshes.Value.SelectMany(m => m);

    /// <summary>
    /// Keeps just the first mesh the builder yields, so a model has to fit in one.
    /// </summary>
    static Mesh One(MeshBuilder b, string name) => b.ToMeshes(name)[0];

    // ------------------------------------------------------------------ the models

    /// <summary>A round bar along x from <paramref name="x0"/> to <paramref name="x1"/>.</summary>
    static void Tube(MeshBuilder b, float x0, float x1, float y, float z, float radius, Color c, int sides = 8)
    {
        // The quarter turn maps +y to +x, so a cylinder rising from the origin lies forward, and
        // then its base moves to x0. The left matrix applies first; swapped, the offset itself
        // would be turned.
        b.Transform = Matrix4x4.CreateRotationZ(-MathF.PI / 2) * Matrix4x4.CreateTranslation(x0, y, z);
        // The length is x1 - x0, so x0 must be the smaller: the carbine's barrel from 0.2 to 0.5
        // is 0.3 long.
        b.AddCylinder(Vector3.Zero, radius, x1 - x0, sides, c);
        b.ResetTransform();
    }

    /// <summary>A box tilted about z (a grip or a stock).</summary>
    static void Tilted(MeshBuilder b, Vector3 centre, Vector3 size, float degrees, Color c)
    {
        // Turning before moving keeps the box's centre at the given point; the other way round it
        // would swing about the model's origin. A negative angle carries the lower end back: the
        // carbine's grip, 0.13 tall at -15 degrees, has its foot about 0.017 behind its centre.
        b.Transform = Matrix4x4.CreateRotationZ(degrees * Mathx.Deg2Rad) * Matrix4x4.CreateTranslation(centre);
        b.AddBox(Vector3.Zero, size, c);
        b.ResetTransform();
    }

    static MeshBuilder Carbine()
    {
        var b = new MeshBuilder();
        // Spans x from -0.21 to 0.21. The barrel starts at 0.2 and the stock ends at -0.2, so both
        // sink 0.01 into it and no gap shows.
        b.AddBox(new Vector3(0, 0, 0), new Vector3(0.42f, 0.09f, 0.06f), Gun);
        Tube(b, 0.2f, 0.5f, 0.01f, 0, 0.018f, Steel);
        // Wider than the body, it wraps the barrel from 0.18 to 0.38 and leaves the last 0.12
        // bare.
        b.AddBox(new Vector3(0.28f, -0.005f, 0), new Vector3(0.2f, 0.07f, 0.07f), Color.FromHex(0x3A4150));
        Tilted(b, new Vector3(-0.04f, -0.1f, 0), new Vector3(0.05f, 0.13f, 0.05f), -15f, Grip);
        // The positive angle swings the lower end forward, opposite to the grip behind it.
        Tilted(b, new Vector3(0.08f, -0.12f, 0), new Vector3(0.05f, 0.17f, 0.04f), 10f, Gun);
        b.AddBox(new Vector3(-0.32f, -0.02f, 0), new Vector3(0.24f, 0.1f, 0.045f), Gun);
        b.AddBox(new Vector3(0.02f, 0.075f, 0), new Vector3(0.16f, 0.05f, 0.035f), Color.FromHex(0x1A1D22));
        return b;
    }

    static MeshBuilder Shotgun()
    {
        var b = new MeshBuilder();
        Tube(b, -0.1f, 0.5f, 0.03f, 0, 0.022f, Steel);
        Tube(b, 0.0f, 0.42f, -0.015f, 0, 0.02f, Gun);
        // Taller and wider than the lower tube, so it encloses that tube from 0.15 to 0.29.
        b.AddBox(new Vector3(0.22f, -0.015f, 0), new Vector3(0.14f, 0.06f, 0.06f), Wood);
        b.AddBox(new Vector3(-0.14f, 0.01f, 0), new Vector3(0.16f, 0.08f, 0.055f), Gun);
        // The front end reaches about x = -0.21, just inside the body that ends at -0.22, and 8
        // degrees lowers the rear end by about 0.02.
        Tilted(b, new Vector3(-0.36f, -0.03f, 0), new Vector3(0.3f, 0.08f, 0.05f), 8f, Wood);
        return b;
    }

    static MeshBuilder Smg()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, new Vector3(0.3f, 0.1f, 0.06f), Gun);
        Tube(b, 0.15f, 0.28f, 0.015f, 0, 0.015f, Steel);
        b.AddBox(new Vector3(0.05f, -0.13f, 0), new Vector3(0.045f, 0.18f, 0.04f), Color.FromHex(0x1A1D22));
        Tilted(b, new Vector3(-0.07f, -0.1f, 0), new Vector3(0.05f, 0.12f, 0.05f), -12f, Grip);
        // Covers -0.29 to -0.15, joining the back of the body to the upright plate added next.
        b.AddBox(new Vector3(-0.22f, 0.0f, 0), new Vector3(0.14f, 0.03f, 0.03f), Steel);
        b.AddBox(new Vector3(-0.28f, -0.03f, 0), new Vector3(0.03f, 0.09f, 0.04f), Steel);
        return b;
    }

    static MeshBuilder Marksman()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(-0.05f, 0, 0), new Vector3(0.4f, 0.08f, 0.06f), Color.FromHex(0x4A5236));
        Tube(b, 0.15f, 0.55f, 0.01f, 0, 0.016f, Steel);
        Tube(b, -0.12f, 0.12f, 0.1f, 0, 0.028f, Gun);
        // Bridges the body's top at y = 0.04 and the underside of the tube above, at 0.1 - 0.028 =
        // 0.072.
        b.AddBox(new Vector3(0, 0.06f, 0), new Vector3(0.04f, 0.04f, 0.03f), Gun);
        Tilted(b, new Vector3(-0.1f, -0.09f, 0), new Vector3(0.05f, 0.12f, 0.05f), -15f, Grip);
        Tilted(b, new Vector3(-0.38f, -0.02f, 0), new Vector3(0.24f, 0.11f, 0.05f), 5f, Color.FromHex(0x4A5236));
        return b;
    }

    static MeshBuilder Launcher()
    {
        var b = new MeshBuilder();
        Tube(b, -0.2f, 0.35f, 0.02f, 0, 0.05f, Color.FromHex(0xC85A2A), 10);
        // Starts 0.02 inside the main tube and ends 0.03 beyond it; the larger radius makes it a
        // visible rim.
        Tube(b, 0.33f, 0.38f, 0.02f, 0, 0.058f, Gun, 10);
        b.AddBox(new Vector3(-0.05f, -0.06f, 0), new Vector3(0.14f, 0.05f, 0.06f), Gun);
        Tilted(b, new Vector3(-0.03f, -0.12f, 0), new Vector3(0.05f, 0.12f, 0.05f), -10f, Grip);
        b.AddBox(new Vector3(-0.32f, -0.01f, 0), new Vector3(0.22f, 0.08f, 0.05f), Gun);
        return b;
    }

    static MeshBuilder Pistol()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0.03f, 0.03f, 0), new Vector3(0.2f, 0.045f, 0.035f), Gun);
        // Overlaps the upper box in height but is 0.015 shorter at each end and narrower, which
        // leaves a step along the side.
        b.AddBox(new Vector3(0.03f, 0.0f, 0), new Vector3(0.17f, 0.03f, 0.03f), Color.FromHex(0x3A4150));
        Tilted(b, new Vector3(-0.05f, -0.05f, 0), new Vector3(0.045f, 0.11f, 0.035f), -14f, Grip);
        return b;
    }

    static MeshBuilder Revolver()
    {
        var b = new MeshBuilder();
        Tube(b, 0.0f, 0.18f, 0.03f, 0, 0.013f, Steel);
        // Wider than the barrel, whose rear end at x = 0 is hidden inside it.
        Tube(b, -0.03f, 0.03f, 0.02f, 0, 0.032f, Steel, 8);
        b.AddBox(new Vector3(-0.05f, 0.025f, 0), new Vector3(0.05f, 0.05f, 0.03f), Steel);
        Tilted(b, new Vector3(-0.08f, -0.04f, 0), new Vector3(0.045f, 0.1f, 0.035f), -20f, Wood);
        return b;
    }

    static MeshBuilder Taser()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0.03f, 0.03f, 0), new Vector3(0.16f, 0.06f, 0.045f), Color.FromHex(0xE8D02A));
        // Begins at 0.105, inside the body that ends at 0.11, and is slightly smaller, so its
        // edges stay within the body's outline.
        b.AddBox(new Vector3(0.12f, 0.03f, 0), new Vector3(0.03f, 0.05f, 0.04f), Gun);
        Tilted(b, new Vector3(-0.04f, -0.04f, 0), new Vector3(0.045f, 0.1f, 0.035f), -14f, Gun);
        return b;
    }

    static MeshBuilder FlareGun()
    {
        var b = new MeshBuilder();
        Tube(b, -0.02f, 0.16f, 0.03f, 0, 0.026f, Color.FromHex(0xE0402E), 10);
        b.AddBox(new Vector3(-0.04f, 0.02f, 0), new Vector3(0.05f, 0.05f, 0.035f), Color.FromHex(0xE0402E));
        Tilted(b, new Vector3(-0.06f, -0.04f, 0), new Vector3(0.045f, 0.1f, 0.035f), -16f, Color.FromHex(0xB83024));
        return b;
    }

    static MeshBuilder Baton()
    {
        var b = new MeshBuilder();
        Tube(b, -0.3f, 0.3f, 0, 0, 0.018f, Gun);
        // The radius must stay above the shaft's 0.018, or this sleeve would vanish inside it.
        Tube(b, -0.3f, -0.12f, 0, 0, 0.022f, Color.FromHex(0x1A1D22));
        Tube(b, -0.15f, -0.05f, 0.0f, 0.05f, 0.015f, Gun);
        return b;
    }

    static MeshBuilder Knife()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0.08f, 0, 0), new Vector3(0.17f, 0.035f, 0.006f), Steel);
        // Overlaps the blade by 0.005 and carries it on to x = 0.2 with less height, so the
        // outline narrows towards the tip.
        b.AddBox(new Vector3(0.18f, 0.005f, 0), new Vector3(0.04f, 0.02f, 0.006f), Steel);
        b.AddBox(new Vector3(-0.01f, 0, 0), new Vector3(0.015f, 0.06f, 0.03f), Gun);
        b.AddBox(new Vector3(-0.07f, 0, 0), new Vector3(0.11f, 0.03f, 0.025f), Color.FromHex(0x2C3A30));
        return b;
    }

    static MeshBuilder Flashlight()
    {
        var b = new MeshBuilder();
        Tube(b, -0.18f, 0.12f, 0, 0, 0.02f, Gun);
        Tube(b, 0.1f, 0.18f, 0, 0, 0.032f, Gun, 10);
        // Sits in front of the head, from 0.18 to 0.185; ending at or before 0.18 it would be
        // hidden, as its radius is smaller.
        Tube(b, 0.18f, 0.185f, 0, 0, 0.028f, Color.FromHex(0xFFF4C0), 10);
        return b;
    }

    static MeshBuilder Shield()
    {
        var b = new MeshBuilder();
        // Seen from its side it is a tall panel with a viewing window, held by a grip behind.
        b.AddBox(Vector3.Zero, new Vector3(0.02f, 0.6f, 0.34f), Color.FromHex(0x2E4870));
        // Spans x from 0.009 to 0.015 while the panel's front is at 0.01, so it stands 0.005 proud
        // instead of sharing a face with the panel. The stripe below does the same.
        b.AddBox(new Vector3(0.012f, 0.16f, 0), new Vector3(0.006f, 0.12f, 0.24f), Color.FromHex(0xA8C8F0));
        b.AddBox(new Vector3(0.012f, -0.08f, 0), new Vector3(0.006f, 0.06f, 0.26f), Color.FromHex(0xF0F0F0));
        b.AddBox(new Vector3(-0.04f, 0, 0), new Vector3(0.05f, 0.12f, 0.03f), Gun);
        return b;
    }
}
