using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Packages;

namespace PatrolDrive.Game;

/// <summary>
/// The sea's drowning trigger. When the player's car (tagged "Player") drives in, the drowning sound plays, the
/// driving interface gives way to the drowning screen, the camera looks down from above, a splash rises where the
/// car went in, and the pause menu's water wait starts, which brings the car back to its start. Anything else in
/// the water, and a second entry before the car is back, changes nothing.
/// </summary>
public sealed class DrowInWater : Behaviour
{
    public VehicleCamera cam;
    public GameObject AllUI;
    /// <summary>The driving controls, hidden with the interface (the pause menu shows them again).</summary>
    public GameObject controlsUI;
    public GameObject DrownUI;
    public bool Drowned;
    public AudioSource audi;
    public GameObject ops;
    public pauseMenu pause;
    /// <summary>Run time (unscaled seconds) when the car went in; the log of its return says how long it was away.</summary>
    public float drownedAt;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Drowned || other == null) return;
        if (!SfxSea.IsPlayer(other)) return;
        // Cars driven for show or by benchmarks wear the tag too; only the car the player drives drowns.
        if (pause != null && pause.carRigid != null && other.attachedRigidbody != pause.carRigid) return;
        var at = other.transform.position;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"water: the police car went into the sea at ({at.X:0.0}, {at.Y:0.0}, {at.Z:0.0})"));
        drownedAt = Time.unscaledTime;
        if (audi != null) audi.Play();
        if (pause != null) pause.waterLoading = true;
        else Log.Warning("DrowInWater: no pause menu to bring the car back");
        if (AllUI != null) AllUI.SetActive(false);
        if (controlsUI != null) controlsUI.SetActive(false);
        if (DrownUI != null) DrownUI.SetActive(true);
        if (cam != null) cam.SetMode(VehicleCameraMode.TopDown);
        if (ops != null) Instantiate(ops, other.transform.position, other.transform.rotation);
        Drowned = true;
    }
}
