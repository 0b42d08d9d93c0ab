using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Game;

/// <summary>
/// The showroom's hanging lamp. When the car menu reports a change it switches its light on or off by the
/// menu's "enable light" and gives its glass the glowing or the dark material; while the light is on its flare
/// flickers between 0.33 and 0.35 brightness every frame.
/// </summary>
public sealed class lamp : Behaviour
{
    public const float FlickerLow = 0.33f, FlickerHigh = 0.35f;

    public GameObject lampLight;
    public GameObject glass;
    public Material emissive, notEmissive;
    public LensFlare flare;
    public menu garageMenu;

    [NonCloned] MeshRenderer glassRenderer;

    protected override void Start()
    {
        garageMenu = FindObjectOfType<menu>();
        if (lampLight != null) flare = lampLight.GetComponent<LensFlare>();
        if (glass != null) glassRenderer = glass.GetComponent<MeshRenderer>();
    }

    protected override void Update()
    {
        if (garageMenu == null) return;
        bool on = garageMenu.lightEnable;
        if (garageMenu.getInput)
        {
            if (lampLight != null) lampLight.SetActive(on);
            if (glassRenderer != null) glassRenderer.sharedMaterial = on ? emissive : notEmissive;
        }
        if (on && flare != null) flare.brightness = Rng.Range(FlickerLow, FlickerHigh);
    }
}
