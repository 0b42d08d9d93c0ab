using System.Numerics;
using PatrolDrive.Engine.Assets;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.Storage;
using PatrolDrive.Packages;

namespace PatrolDrive.Game;

/// <summary>
/// The map's car spawner. At creation it makes the car the player chose in the garage ("car" + N), dresses its
/// body with the stored paint job or its default skin ("scar" + N), and hands the car to the camera, the nitro,
/// the fuel gauge, the refuel screen and the pause menu. It also carries the reset of the car (offered for a
/// rewarded video in a map), with its cool-down, and the siren button.
/// </summary>
public sealed class SelectCar : Behaviour
{
    /// <summary>The lane-traffic manager of the map, when it has one; traffic starts through it. One per runtime.</summary>
    public static ILaneTraffic LaneTraffic { get => RuntimeState<Traffic>.Current.laneTraffic; set => RuntimeState<Traffic>.Current.laneTraffic = value; }

    sealed class Traffic { public ILaneTraffic laneTraffic; }

    /// <summary>How far a reset lifts the car, so it drops back onto its wheels.</summary>
    const float ResetLift = 1.1f;

    public Transform spawnPos;
    public VehicleCamera cam;
    /// <summary>The refuel screen and the fuel gauge: both receive the player's car body.</summary>
    public valueProgress1 refuel;
    public valueProgress refuelManager;
    public bool test;
    public int set;
    public GameObject[] cars = Array.Empty<GameObject>();
    /// <summary>Per car: the index of the body material in the body renderer's list.</summary>
    public int[] ids = Array.Empty<int>();
    public MeshFilter currentBody;
    /// <summary>The pause menu: receives the created car's controller and body.</summary>
    public pauseMenu pause;
    /// <summary>The map's offer panel: with one, the reset button and key offer the reset for a video; without (test rigs), they reset at once.</summary>
    public TipsPanel tips;
    public int AiCount;
    /// <summary>Extra scenery for map 3 on devices that are not low-end.</summary>
    public GameObject INSTRIGID;
    public Rigidbody car;
    public bool cantReset;
    public float waitReset;
    public float maxWaitReset;
    public carControl siren;
    public bool UseNitro;
    public nitro nitrous;
    public Texture2D[] loadText = Array.Empty<Texture2D>();
    public Renderer[] carsd = Array.Empty<Renderer>();

    protected override void Awake()
    {
        var template = Resources.Load<GameObject>("car" + Config.car);
        if (template == null) { Log.Error($"SelectCar: there is no car \"car{Config.car}\" to create"); return; }
        var at = spawnPos != null ? spawnPos : transform;
        var instance = Instantiate(template, at.position, at.rotation);
        car = instance.GetComponent<Rigidbody>();
        if (car == null) Log.Error($"SelectCar: the car \"{instance.name}\" has no physics body");

        if (UseNitro)
        {
            nitrous = GetComponent<nitro>();
            if (nitrous == null) Log.Warning("SelectCar: this map uses nitro but the spawner has no nitro component");
            else { nitrous.rigid = car; nitrous.FindNitro(); }
        }

        currentBody = instance.transform.Find("Chassis/body")?.gameObject.GetComponent<MeshFilter>();
        if (currentBody == null) Log.Warning($"SelectCar: the car \"{instance.name}\" has no body mesh under Chassis/body");
        siren = instance.GetComponent<carControl>();
        loadTextureCar();

        var controller = car == null ? null : car.GetComponent<PoliceCarController>();
        var driven = car;
        if (test && cars != null && set >= 0 && set < cars.Length && cars[set] != null)
        {
            var target = cars[set];
            target.SetActive(true);
            if (cam != null) cam.SetTarget(target.GetComponent<PoliceCarController>());
            driven = target.GetComponent<Rigidbody>();
            if (driven == null) Log.Warning($"SelectCar: the test car \"{target.name}\" has no physics body for the fuel gauge");
        }
        else if (cam != null) cam.SetTarget(controller);
        HandOver(driven, controller);
    }

    /// <summary>The refuel screen and fuel gauge get the driven car's body, the pause menu the created car; the car counts its hits in a map.</summary>
    void HandOver(Rigidbody driven, PoliceCarController controller)
    {
        if (refuel != null) refuel.rigid = driven;
        if (refuelManager != null) refuelManager.rigid = driven;
        if (pause != null)
        {
            pause.car = controller;
            pause.carRigid = car;
        }
        if (tips != null && car != null && car.GetComponent<CarOnCollision>() == null) car.gameObject.AddComponent<CarOnCollision>();
    }

    protected override void Start()
    {
        if (car != null) setTraffic(car.transform);
    }

    protected override void Update()
    {
        if (nitrous != null) nitrous.cantReset = cantReset;
        waitingReset();
    }

    /// <summary>One step of the reset cool-down.</summary>
    public void waitingReset()
    {
        if (!cantReset) return;
        if (waitReset > 0f) waitReset -= Time.deltaTime;
        else cantReset = false;
    }

    /// <summary>Starts the lane traffic around <paramref name="player"/> and adds the extra scenery of map 3.</summary>
    public void setTraffic(Transform player)
    {
        // Traffic sounds its horn at the player's car, which it knows by its layer.
        TrafficLayers.MarkPlayer(player);
        var traffic = LaneTraffic;
        if (traffic != null)
        {
            traffic.SetActiveVehicle(player);
            traffic.SetActiveMap(0);
            for (int i = 0; i < AiCount; i++) traffic.SpawnRandom(-1, -1);
        }
        if (!Config.lowDevice && Config.SelectedMap == 3 && INSTRIGID != null) Instantiate(INSTRIGID);
    }

    /// <summary>
    /// The reset button and key: in a map the reset is offered for a rewarded video; a rig without an offer
    /// panel resets at once. Nothing is offered while the car is in the sea (the water brings it back).
    /// </summary>
    public void ResetOffer()
    {
        if (InWater) return;
        if (tips != null) tips.ShowPanelByType((int)TipsType.reset);
        else ResetCar();
    }

    bool InWater => pause != null && pause.waterLoading;

    /// <summary>Repairs the car and puts it back on its wheels, heading kept; then a cool-down starts.</summary>
    public void ResetCar()
    {
        if (cantReset) return;
        // A reset in the sea would leave the car in it: the water's own recovery puts it back on the road.
        if (InWater) { Log.Info("SelectCar: no reset while the car is in the sea"); return; }
        if (car == null) { Log.Warning("SelectCar: there is no car to reset"); return; }
        var controller = car.GetComponent<PoliceCarController>();
        if (controller != null) controller.Repair();
        car.velocity = Vector3.Zero;
        car.angularVelocity = Vector3.Zero;
        var t = car.transform;
        car.rotation = Mathx.Euler(0f, t.eulerAngles.Y, 0f);
        car.position = t.position + new Vector3(0f, ResetLift, 0f);
        cantReset = true;
        waitReset = maxWaitReset;
    }

    /// <summary>The siren button.</summary>
    public void SirenClick()
    {
        if (siren == null) { Log.Warning("SelectCar: the car has no siren"); return; }
        siren.PLAYSIREN = !siren.PLAYSIREN;
    }

    /// <summary>Dresses the created car's body with its stored paint job, or with its default skin.</summary>
    public void loadTextureCar()
    {
        int n = Config.car;
        var tex = StoredCarTexture.IsSaved(n) ? ReadTextureFromPlayerPrefs(StoredCarTexture.TextureKey(n)) : null;
        // A stored entry that cannot be read (the reader logs why) leaves the car in its livery.
        tex ??= Resources.Load<Texture2D>("scar" + n);
        if (currentBody == null) return;
        var renderer = currentBody.gameObject.GetComponent<MeshRenderer>();
        if (renderer == null) { Log.Warning($"SelectCar: the body of car {n} has no renderer"); return; }
        var mats = renderer.materials;
        int index = BodyMaterialIndex(n);
        if (index < 0 || index >= mats.Length) { Log.Warning($"SelectCar: car {n} has no body material at index {index}"); return; }
        mats[index].SetTexture("_MainTex", tex);
    }

    /// <summary>Shows the stored paint job of every car of a showroom list on its renderer.</summary>
    public void LoadAllTextures()
    {
        if (carsd == null) return;
        if (loadText == null || loadText.Length < carsd.Length) Array.Resize(ref loadText, carsd.Length);
        for (int i = 0; i < carsd.Length; i++)
        {
            if (StoredCarTexture.IsSaved(i)) loadText[i] = ReadTextureFromPlayerPrefs(StoredCarTexture.TextureKey(i));
            if (carsd[i] == null) continue;
            var mats = carsd[i].materials;
            int index = BodyMaterialIndex(i);
            if (index < 0 || index >= mats.Length) { Log.Warning($"SelectCar: showroom car {i} has no body material at index {index}"); continue; }
            mats[index].SetTexture("_MainTex", loadText[i]);
        }
    }

    // A car number outside the list (a stray stored or command-line choice) has no body material: -1.
    int BodyMaterialIndex(int car) => ids != null && car >= 0 && car < ids.Length ? ids[car] : -1;

    /// <summary>The texture stored under <paramref name="tag"/>, or null (same reader as the paint screen's).</summary>
    public static Texture2D ReadTextureFromPlayerPrefs(string tag) => StoredCarTexture.Read(tag);
}
