using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Engine.UI;

/// <summary>A texture drawn as it is, with a 0..1 <see cref="uvRect"/> (v down from the top row).</summary>
public sealed class RawImage : Graphic
{
    public Texture2D texture;
    public Rect uvRect = new(0, 0, 1, 1);

    internal override void Draw(IUiBackend b, in Rect r, float scale, float groupAlpha)
    {
        var col = DrawColor(groupAlpha);
        if (col.a <= 0f || r.width <= 0f || r.height <= 0f) return;
        if (texture != null) b.DrawTexture(texture, r, uvRect, col);
        else b.DrawRect(r, col);
    }
}
