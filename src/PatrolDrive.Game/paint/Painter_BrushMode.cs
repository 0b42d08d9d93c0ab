namespace PatrolDrive.Game;

/// <summary>The paint screen's three tools. The mode label shows these names as they are written.</summary>
public enum Painter_BrushMode
{
    PAINT = 0,
    DECAL = 1,
    REPAINT = 2,
}
