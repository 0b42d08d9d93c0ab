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
/// body with the stored paint job or its default skin ("scar" + N), and hands the car to the camera, the nitro
/// and the other car users. It also carries the paid reset of the car, with its cool-down, and the siren button.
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
    // The refuel screen, the fuel gauge and the pause menu receive the car's body (and the pause menu its
    // controller) once their components exist; the scenes leave them empty until then.
    public Behaviour refuel;
    public Behaviour refuelManager;
    public bool test;
    public int set;
    public GameObject[] cars = Array.Empty<GameObject>();
    /// <summary>Per car: the index of the body material in the body renderer's list.</summary>
    public int[] ids = Array.Empty<int>();
    public MeshFilter currentBody;
    public Behaviour pause;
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
        if (test && cars != null && set >= 0 && set < cars.Length && cars[set] != null)
        {
            var target = cars[set];
            target.SetActive(true);
            if (cam != null) cam.SetTarget(target.GetComponent<PoliceCarController>());
        }
        else if (cam != null) cam.SetTarget(controller);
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
        var traffic = LaneTraffic;
        if (traffic != null)
        {
            traffic.SetActiveVehicle(player);
            traffic.SetActiveMap(0);
            for (int i = 0; i < AiCount; i++) traffic.SpawnRandom(-1, -1);
        }
        if (!Config.lowDevice && Config.SelectedMap == 3 && INSTRIGID != null) Instantiate(INSTRIGID);
    }

    /// <summary>Repairs the car and puts it back on its wheels, heading kept; then a cool-down starts.</summary>
    public void ResetCar()
    {
        if (cantReset) return;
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
