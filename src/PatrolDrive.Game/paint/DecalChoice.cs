using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>One preview of the decal chooser: a press makes its decal the current one.</summary>
public sealed class DecalChoice : Behaviour
{
    public TexturePainter painter;
    public int index;

    public void Choose()
    {
        if (painter == null) { Log.Warning("decal chooser: there is no painter"); return; }
        painter.chooseDecal(index);
    }
}
