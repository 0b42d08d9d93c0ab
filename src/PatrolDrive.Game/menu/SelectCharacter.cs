using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Packages;

namespace PatrolDrive.Game;

/// <summary>
/// Puts the chosen officer into the garage: the man or the woman (<see cref="Config.isMan"/>), carrying the car
/// zone (<see cref="checkCar"/>), followed by the garage camera and the blob shadow. Runs when the garage walk is
/// switched on. While a panel covers the garage (the briefing, the map choice, the unlock offer) the officer stands.
/// </summary>
public sealed class SelectCharacter : Behaviour
{
    public GameObject Man, Girl;
    /// <summary>The object of the garage's car zone; it walks with the officer.</summary>
    public GameObject checkCar;
    /// <summary>The garage's third-person camera.</summary>
    public OrbitFollowCamera cam;
    public shadowPlayer shadow;
    public GameObject selected;
    /// <summary>Panels that, while shown, keep the officer standing.</summary>
    public GameObject[] blockers = Array.Empty<GameObject>();

    ThirdPersonWalker walker;

    protected override void Awake()
    {
        selected = Config.isMan ? Man : Girl;
        var other = Config.isMan ? Girl : Man;
        if (other != null) other.SetActive(false);
        if (selected == null) { Log.Error("SelectCharacter: the chosen officer is missing"); return; }
        if (checkCar != null)
        {
            checkCar.transform.SetParent(selected.transform, false);
            checkCar.transform.localPosition = Vector3.Zero;
        }
        if (cam != null)
        {
            cam.target = selected.transform;
            cam.gameObject.SetActive(true);
            cam.SnapBehind();
        }
        selected.SetActive(true);
        if (shadow != null) shadow.player = selected;
        walker = selected.GetComponent<ThirdPersonWalker>();
    }

    protected override void Update()
    {
        if (walker == null) return;
        bool free = true;
        foreach (var b in blockers)
            if (b != null && b.activeInHierarchy) { free = false; break; }
        walker.controlsEnabled = free;
        if (cam != null) cam.inputEnabled = free;
    }
}
