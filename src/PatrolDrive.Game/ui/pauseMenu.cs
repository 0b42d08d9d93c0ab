using System.Numerics;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Packages;

namespace PatrolDrive.Game;

/// <summary>
/// The pause menu of a map and the map's delayed moves: Escape (the back key) pauses and resumes; the pause
/// screen restarts the map after a short delay, or goes to the garage or the menu through the loading scene on
/// the way back. It also shows the short loading overlay after a refuel, and brings the car back to its start
/// spot, upright and still, once its time under water is up.
/// </summary>
public sealed class pauseMenu : Behaviour
{
    sealed class Paused { public bool isPause; }

    /// <summary>The map is paused.</summary>
    public static bool isPause { get => RuntimeState<Paused>.Current.isPause; set => RuntimeState<Paused>.Current.isPause = value; }

    public GameObject controlsUI;
    public GameObject pauseUI;
    /// <summary>The under-water screen, hidden on leaving and after the car is brought back.</summary>
    public GameObject UnWater;
    public sfxPlay sfx;
    public AudioClip click;
    public bool goLoad;
    public float waitLoad = 1f;
    public float maxWait = 1f;
    public float waitRefuelT = 1f;
    public GameObject loadingScreen;
    public GameObject allUI;
    /// <summary>The refuel screen; the back key does nothing while it shows.</summary>
    public GameObject refuel;
    public bool waitRefuel;
    public PoliceCarController car;
    public Rigidbody carRigid;
    public bool waterLoading;
    public float waterWait = 3f, maxWaterWait = 3f;
    public Vector3 pos, rot;
    public DrowInWater drowWwater;
    public VehicleCamera camera;

    /// <summary>The map's own corner interface (pause button, map name, fuel), hidden and shown with the controls.</summary>
    public GameObject hud;
    /// <summary>The offer panel; the back key does nothing while an offer waits for an answer.</summary>
    public TipsPanel tips;
    /// <summary>The splash of the car going into the sea, made ready again once the car is back.</summary>
    public UnWater splash;
    /// <summary>The loading scene before a map and the one on the way back to the menu.</summary>
    public int loadingScene = 2, loadingBackScene = 4;

    bool startKept;

    protected override void Awake()
    {
        isPause = false;
        AudioListener.pause = false;
    }

    protected override void Start() => KeepStart();

    void KeepStart()
    {
        if (startKept || carRigid == null) return;
        startKept = true;
        pos = carRigid.transform.position;
        rot = carRigid.transform.eulerAngles;
    }

    protected override void Update()
    {
        KeepStart();
        if (goLoad)
        {
            if (waitLoad > 0f) waitLoad -= Time.deltaTime;
            if (waitLoad <= 0f)
            {
                goLoad = false;
                if (waitRefuel) { waitRefuel = false; reGo(); }
                else
                {
                    Config.SelectedMap = SceneManager.GetActiveScene().buildIndex;
                    SceneManager.LoadScene(loadingScene);
                }
            }
        }
        if (waterLoading)
        {
            Time.timeScale = 1f;
            if (waterWait > 0f) waterWait -= Time.deltaTime;
            else BackOnTheRoad();
        }
        if (waterLoading || goLoad || !Input.GetKeyDown(KeyCode.Escape)) return;
        if (Shown(refuel) || (tips != null && tips.IsShown)) return;
        if (isPause) resume();
        else pause();
    }

    static bool Shown(GameObject go) => go != null && go.activeInHierarchy;

    void BackOnTheRoad()
    {
        if (carRigid != null)
        {
            carRigid.velocity = Vector3.Zero;
            carRigid.angularVelocity = Vector3.Zero;
            var turn = Mathx.Euler(rot.X, rot.Y, rot.Z);
            carRigid.position = pos;
            carRigid.rotation = turn;
            carRigid.transform.position = pos;
            carRigid.transform.rotation = turn;
        }
        else Log.Warning("pauseMenu: no car body to bring back out of the water");
        SetActive(UnWater, false);
        resume();
        SetActive(allUI, true);
        waterLoading = false;
        waterWait = maxWaterWait;
        if (drowWwater != null) drowWwater.Drowned = false;
        if (splash != null) splash.Rearm();
        if (camera != null) camera.SetMode(VehicleCameraMode.ThirdPerson);
        var now = carRigid != null ? carRigid.position : pos;
        float away = drowWwater != null ? Time.unscaledTime - drowWwater.drownedAt : maxWaterWait;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"water: the car is back at its start ({now.X:0.0}, {now.Y:0.0}, {now.Z:0.0}), {away:0.00} s after it went in"));
    }

    public void pause()
    {
        AdShow.AdPause();
        Click();
        SetActive(controlsUI, false);
        SetActive(hud, false);
        SetActive(pauseUI, true);
        isPause = true;
        Time.timeScale = 0f;
        AudioListener.pause = true;
    }

    public void pauseCar()
    {
        AdShow.AdPause();
        Click();
        SetActive(pauseUI, true);
        isPause = true;
        Time.timeScale = 0f;
        AudioListener.pause = true;
    }

    public void resume()
    {
        SetActive(controlsUI, true);
        SetActive(hud, true);
        SetActive(pauseUI, false);
        isPause = false;
        Time.timeScale = 1f;
        AudioListener.pause = false;
        Click();
    }

    public void Restart()
    {
        AdShow.AdLoad();
        Leave();
        goLoad = true;
        AdShow.AdLoadEnd();
    }

    public void Garage() => Back(garage: true);
    public void Menu() => Back(garage: false);

    void Back(bool garage)
    {
        AdShow.AdLoad();
        Leave();
        Config.isGarage = garage;
        SceneManager.LoadScene(loadingBackScene);
        AdShow.AdLoadEnd();
    }

    void Leave()
    {
        Time.timeScale = 1f;
        AudioListener.pause = false;
        Click();
        SetActive(pauseUI, false);
        SetActive(controlsUI, false);
        SetActive(hud, false);
        SetActive(UnWater, false);
        SetActive(loadingScreen, true);
    }

    /// <summary>After the refuel screen's go: the short loading overlay, then the controls come back.</summary>
    public void afterFuel()
    {
        Time.timeScale = 1f;
        Click();
        waitLoad = waitRefuelT;
        SetActive(pauseUI, false);
        SetActive(controlsUI, false);
        SetActive(loadingScreen, true);
        goLoad = true;
        AudioListener.pause = false;
    }

    public void reGo()
    {
        if (carRigid != null) Log.Info($"refuel: the controls are back; the car moves at {carRigid.velocity.Length().ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)} m/s");
        waitLoad = maxWait;
        SetActive(pauseUI, false);
        SetActive(loadingScreen, false);
        SetActive(controlsUI, true);
        SetActive(hud, true);
    }

    void Click()
    {
        if (sfx != null && click != null) sfx.play(click);
    }

    static void SetActive(GameObject go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }

    protected override void OnDestroy()
    {
        // Leaving the map any other way must not leave the next scene frozen or silent.
        if (isPause || Time.timeScale == 0f) Time.timeScale = 1f;
        AudioListener.pause = false;
        isPause = false;
    }
}
