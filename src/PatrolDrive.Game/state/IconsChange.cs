using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>Shows the next icon of the list on each loading screen, in turn.</summary>
public sealed class IconsChange : Behaviour
{
    public GameObject[] img = System.Array.Empty<GameObject>();

    protected override void Awake()
    {
        int count = img?.Length ?? 0;
        if (count == 0) { Log.Warning($"IconsChange on \"{gameObject.name}\": no icons are set"); return; }
        // Another loading screen may have had more icons; start this list from its first one.
        if (Config.loadingIcon < 0 || Config.loadingIcon >= count) Config.loadingIcon = 0;

        var icon = img[Config.loadingIcon];
        if (icon != null) icon.SetActive(true);
        else Log.Warning($"IconsChange on \"{gameObject.name}\": icon {Config.loadingIcon} is missing");

        Config.loadingIcon = Config.loadingIcon + 1 >= count ? 0 : Config.loadingIcon + 1;
    }
}
