using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game;

/// <summary>A UI swatch that shows the chosen paint colour.</summary>
public sealed class repaintColor : Behaviour
{
    public Image img;

    protected override void Update()
    {
        if (img != null) img.color = SelectColor.col;
    }
}
