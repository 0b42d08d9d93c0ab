using System.Numerics;

namespace PatrolDrive.Content.Cars;

/// <summary>Which part of the livery a face of the body is painted from.</summary>
public enum BodyView { Left, Right, Top, Front, Back }

/// <summary>
/// Where each view of a car body sits on its livery, one scale for all (about 100 pixels a metre on 1024×512):
/// the two sides stacked on the left, the top view in the middle (nose up), front and back on the right. Every
/// view is seen from outside the car, so a word painted on it reads the right way round. Positions are car
/// metres (x right, y up, z forward); cars fit within 4.8 m long, 2.2 m wide and 2.4 m high.
/// </summary>
public static class CarUvLayout
{
    public const int Width = 1024, Height = 512;
    /// <summary>The livery's size in car metres.</summary>
    public const float SheetWidth = 10.2f, SheetHeight = 5.1f;
    public const float HalfLength = 2.4f, HalfWidth = 1.1f, MaxHeight = 2.4f;
    public const float PixelsPerMetre = Width / SheetWidth;

    /// <summary>The top-left corner of each view on the sheet, in metres, rows going down.</summary>
    static Vector2 Origin(BodyView view) => view switch
    {
        BodyView.Left => new(0.1f, 0.1f),
        BodyView.Right => new(0.1f, 2.6f),
        BodyView.Top => new(5.0f, 0.15f),
        BodyView.Front => new(7.3f, 0.1f),
        _ => new(7.3f, 2.6f),
    };

    /// <summary>The view's size on the sheet, in metres.</summary>
    public static Vector2 Size(BodyView view) => view switch
    {
        BodyView.Left or BodyView.Right => new(2f * HalfLength, MaxHeight),
        BodyView.Top => new(2f * HalfWidth, 2f * HalfLength),
        _ => new(2f * HalfWidth, MaxHeight),
    };

    /// <summary>A point of the car on the sheet, in metres from its top-left corner, as seen in <paramref name="view"/>.</summary>
    public static Vector2 Sheet(BodyView view, Vector3 p)
    {
        var o = Origin(view);
        return view switch
        {
            BodyView.Left => o + new Vector2(HalfLength - p.Z, MaxHeight - p.Y),
            BodyView.Right => o + new Vector2(p.Z + HalfLength, MaxHeight - p.Y),
            BodyView.Top => o + new Vector2(p.X + HalfWidth, HalfLength - p.Z),
            BodyView.Front => o + new Vector2(HalfWidth - p.X, MaxHeight - p.Y),
            _ => o + new Vector2(p.X + HalfWidth, MaxHeight - p.Y),
        };
    }

    /// <summary>The texture coordinate of a car point (v up from the bottom of the texture).</summary>
    public static Vector2 Uv(BodyView view, Vector3 p)
    {
        var s = Sheet(view, p);
        return new Vector2(Math.Clamp(s.X / SheetWidth, 0f, 1f), Math.Clamp(1f - s.Y / SheetHeight, 0f, 1f));
    }

    /// <summary>A car point in livery pixels (row 0 at the top).</summary>
    public static Vector2 Pixel(BodyView view, Vector3 p) => Sheet(view, p) * PixelsPerMetre;

    /// <summary>The view a face with outward normal <paramref name="n"/> is painted from.</summary>
    public static BodyView ViewOf(Vector3 n)
    {
        float ax = MathF.Abs(n.X), ay = MathF.Abs(n.Y), az = MathF.Abs(n.Z);
        if (ay >= ax && ay >= az) return BodyView.Top;
        if (ax >= az) return n.X < 0 ? BodyView.Left : BodyView.Right;
        return n.Z > 0 ? BodyView.Front : BodyView.Back;
    }

    /// <summary>The pixel rectangle of a whole view (for filling its background).</summary>
    public static (float x, float y, float w, float h) PixelRect(BodyView view)
    {
        var o = Origin(view) * PixelsPerMetre;
        var s = Size(view) * PixelsPerMetre;
        return (o.X, o.Y, s.X, s.Y);
    }
}
