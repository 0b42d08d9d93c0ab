using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>A shop item's own colour (its name is shown in it) and its name in Chinese; the English name is its object's name.</summary>
public sealed class IDObj : Behaviour
{
    public Color ColorObj = Color.white;
    public string nameZh = "";
}
