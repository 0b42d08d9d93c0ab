using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game;

/// <summary>Dims a group of on-screen controls and brings them back, one click each way.</summary>
public sealed class onOffPresso : Behaviour
{
    public float alphao = 0.3f;
    /// <summary>0 while dimmed.</summary>
    public int one = 1;
    public CanvasGroup canvaso;

    public void Click()
    {
        if (one != 0)
        {
            one = 0;
            if (canvaso != null) canvaso.alpha = alphao;
        }
        else
        {
            one = 1;
            if (canvaso != null) canvaso.alpha = 1f;
        }
    }
}
