using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Game;

/// <summary>Gives a renderer one of a list of textures, picked at random on its first frame.</summary>
public sealed class randomTexture : Behaviour
{
    public Renderer rend;
    public Texture2D[] img = Array.Empty<Texture2D>();

    protected override void Start()
    {
        if (rend == null || img.Length == 0) { Log.Warning($"{gameObject.name}: no renderer or no textures to choose from"); return; }
        rend.material.mainTexture = img[Rng.Range(0, img.Length)];
    }
}
