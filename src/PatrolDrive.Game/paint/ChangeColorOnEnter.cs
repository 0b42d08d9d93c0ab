using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game;

/// <summary>Toggles the image on its object between <see cref="col"/> and opaque white.</summary>
public sealed class ChangeColorOnEnter : Behaviour
{
    public Color col = Color.white;

    public void changecolor()
    {
        var image = GetComponent<Image>();
        if (image == null) { Log.Warning($"{gameObject.name}: there is no image to change the colour of"); return; }
        image.color = image.color == col ? Color.white : col;
    }
}
