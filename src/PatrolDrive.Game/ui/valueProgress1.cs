using System.Numerics;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game;

/// <summary>
/// A timed progress screen of a map. As the refuel screen it freezes the police car while it shows, fills its
/// bar over <see cref="timMax"/> seconds of game time, then offers a go button that fills the tank; hidden, it
/// gives the car its velocity back. As the water-recovery screen its go button plays the map again from its start.
/// </summary>
public sealed class valueProgress1 : Behaviour
{
    public GameObject RefuelScreen, GameplayScreen;
    public Transform bar;
    /// <summary>A filled picture that shows the progress on screen.</summary>
    public Image fill;
    public float value;
    public float coeficientPos, maxo;
    public bool refueling;
    public float tim, timMax = 3f;
    public GameObject loadingText, goButton;
    public valueProgress fuel;
    public Vector3 velocit, angularVelocit;
    public Rigidbody rigid;
    public bool waterScreen;
    public bool notVolumeDisable;
    public pauseMenu pause;
    public sfxPlay sfx;
    public AudioClip click;

    protected override void OnEnable()
    {
        if (!notVolumeDisable) AudioListener.pause = true;
        if (waterScreen) return;
        if (fuel != null && fuel.rigid != null) rigid = fuel.rigid;
        if (rigid == null) return;
        velocit = rigid.velocity;
        angularVelocit = rigid.angularVelocity;
        rigid.isKinematic = true;
    }

    protected override void Update() => calculate();

    /// <summary>One frame of progress.</summary>
    public void calculate()
    {
        valueProgress.Place(bar, coeficientPos, maxo, value);
        if (fill != null) fill.fillAmount = value;
        value = timMax > 0f ? tim / timMax : 1f;
        if (refueling) return;
        if (tim < timMax) tim += Time.deltaTime;
        else
        {
            tim = timMax;
            SetActive(loadingText, false);
            SetActive(goButton, true);
            refueling = true;
        }
    }

    protected override void OnDisable()
    {
        refueling = false;
        tim = 0f;
        SetActive(loadingText, true);
        SetActive(goButton, false);
        if (!waterScreen && rigid != null)
        {
            rigid.isKinematic = false;
            rigid.velocity = velocit;
            rigid.angularVelocity = angularVelocit;
        }
        value = 0f;
        valueProgress.Place(bar, coeficientPos, maxo, 0f);
        if (fill != null) fill.fillAmount = 0f;
    }

    /// <summary>The go button.</summary>
    public void GO()
    {
        if (sfx != null && click != null) sfx.play(click);
        if (waterScreen)
        {
            int map = SceneManager.GetActiveScene().buildIndex;
            Log.Info($"water: playing map {map} again from its start");
            SceneManager.LoadScene(map);
            return;
        }
        Config.fuelNow = Config.fuelMax;
        Log.Info("fuel: the tank is full");
        SetActive(RefuelScreen, false);
        SetActive(GameplayScreen, true);
        if (fuel != null) fuel.refueling = false;
        if (pause != null)
        {
            pause.waitRefuel = true;
            pause.afterFuel();
        }
        else Log.Warning("refuel screen: no pause menu for the loading overlay");
    }

    static void SetActive(GameObject go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }
}
