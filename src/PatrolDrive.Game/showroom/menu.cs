using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game;

/// <summary>
/// The showroom's car menu, drawn with the immediate-mode GUI. A "menu" button slides out a column of controls
/// (the lamp, the two gates, the colour picker's "car menu" switch, "close menu") and brings up "change car" from
/// below the screen; "change car" fades to the fade picture, swaps the shown car for the next template and fades
/// back. A draggable "Help" window explains the mouse camera until it is closed. The lamp, the gates and the
/// colour picker read the switches; <see cref="getInput"/> tells them a control changed in the last GUI pass.
/// The fade advances once per GUI pass, so a GUI drawn twice in a frame fades twice as fast (the class is
/// left open so that a test can draw it twice in one frame).
/// </summary>
public class menu : Behaviour
{
    public const string HelpText = "LEFT MOUSE BUTTON + MOUSE = CAMERA ROTATION\n \n RIGHT MOUSE BUTTON + MOUSE = ZOOM";

    public GameObject[] carPrefabs = Array.Empty<GameObject>();
    public GameObject car;
    public float scrollSpeed = 10f;
    public float xPosLeft = -30f;
    public float xPosRight = 20f;
    public bool lightEnable;
    public bool getInput;
    public bool rightOpen, leftOpen;
    public bool carMenu;
    public bool menuEnable;
    public Rect menuRect, lightRect, gateRightRect, gateLeftRect, closeRect, carMenuRect, changeRect, windowRect;
    public int currentCar;
    public Texture2D fadeOutTexture;
    public float fadeSpeed = 2f;
    public Texture2D closeTexture;
    public bool closeWindow;
    public float alpha;
    public int direction = -1;

    // Keys and the pad change the switches between GUI passes; the next pass reports them like a clicked control.
    [NonCloned] bool changedOutsideGui;
    [NonCloned] Action<int> drawHelp;

    protected override void Start()
    {
        menuRect = new Rect(xPosRight, 25, 100, 30);
        lightRect = new Rect(xPosLeft, 25, 100, 30);
        gateRightRect = new Rect(xPosLeft, 60, 100, 30);
        gateLeftRect = new Rect(xPosLeft, 95, 100, 30);
        carMenuRect = new Rect(xPosLeft, 130, 100, 30);
        closeRect = new Rect(xPosLeft, 165, 100, 30);
        changeRect = new Rect(Screen.width / 2f - 50, Screen.height + 30, 100, 30);
        var orbit = GetComponent<cameraControl>();
        if (orbit != null && carPrefabs.Length > 0 && carPrefabs[0] != null) orbit.target = carPrefabs[0].transform;
        var stand = GameObject.FindWithTag("Player");
        if (stand != null) Destroy(stand);
        car = Spawn(currentCar);
    }

    protected override void Update()
    {
        float w = Screen.width, h = Screen.height;
        changeRect.x = w / 2f - 50;
        float step = Time.deltaTime * scrollSpeed;
        // Each slide stops on its spot: a slow frame (a step of a couple of hundred pixels) once carried the column
        // well past it, and the switches were no longer where the player saw them a moment before.
        if (menuEnable)
        {
            if (menuRect.x > xPosLeft) menuRect.x = MathF.Max(menuRect.x - step, xPosLeft);
            if (lightRect.x < xPosRight) lightRect.x = MathF.Min(lightRect.x + step, xPosRight);
            if (changeRect.y > h - 30) changeRect.y = MathF.Max(changeRect.y - step, h - 30);
            else changeRect.y = h - 30;
        }
        else
        {
            if (menuRect.x < xPosRight) menuRect.x = MathF.Min(menuRect.x + step, xPosRight);
            if (lightRect.x > xPosLeft) lightRect.x = MathF.Max(lightRect.x - step, xPosLeft);
            if (changeRect.y < h + 30) changeRect.y = MathF.Min(changeRect.y + step, h + 30);
        }
        closeRect.x = gateRightRect.x = gateLeftRect.x = carMenuRect.x = lightRect.x;
        if (!closeWindow) windowRect = new Rect(w / 2f - 150, h / 2f - 100, 300, 200);
    }

    protected override void OnGUI()
    {
        GUI.changed = false;
        if (GUI.Button(menuRect, "menu")) menuEnable = true;
        if (GUI.Button(closeRect, "close menu")) menuEnable = false;
        if (GUI.Button(carMenuRect, "car menu")) carMenu = !carMenu;
        if (GUI.Button(changeRect, "change car")) direction = 1;
        if (!closeWindow) windowRect = GUI.Window(0, windowRect, drawHelp ??= DrawHelp, "Help");
        lightEnable = GUI.Toggle(lightRect, lightEnable, "enable light");
        rightOpen = GUI.Toggle(gateRightRect, rightOpen, "open right gate");
        leftOpen = GUI.Toggle(gateLeftRect, leftOpen, "open left gate");
        getInput = GUI.changed || changedOutsideGui;
        changedOutsideGui = false;

        alpha = Math.Clamp(alpha + direction * Time.deltaTime * fadeSpeed, 0f, 1f);
        var tint = GUI.color;
        GUI.color = new Color(tint.r, tint.g, tint.b, alpha);
        if (fadeOutTexture != null && alpha > 0f) GUI.DrawTexture(new Rect(0, 0, Screen.width, Screen.height), fadeOutTexture);
        GUI.color = tint;
        if (alpha >= 0.99f)
        {
            ChangeCar();
            direction = -1;
        }
    }

    void DrawHelp(int id)
    {
        var close = closeTexture == null ? new Rect(windowRect.width - 48, windowRect.height - 48, 32, 32)
            : new Rect(windowRect.width - 48, windowRect.height - 48, closeTexture.width * 2, closeTexture.height * 2);
        if (GUI.Button(close, closeTexture)) closeWindow = true;
        GUI.Label(new Rect(48, 48, 204, 104), HelpText);
        GUI.DragWindow();
    }

    /// <summary>Takes away the shown car (and what is tagged "Respawn") and shows the next template's car.</summary>
    public void ChangeCar()
    {
        foreach (var spawned in GameObject.FindGameObjectsWithTag("Respawn")) Destroy(spawned);
        if (car != null) Destroy(car);
        currentCar++;
        if (currentCar >= carPrefabs.Length) currentCar = 0;
        car = Spawn(currentCar);
    }

    GameObject Spawn(int index)
    {
        if ((uint)index >= (uint)carPrefabs.Length || carPrefabs[index] == null)
        {
            Log.Warning($"showroom menu: no car template {index} of {carPrefabs.Length} to show");
            return null;
        }
        var template = carPrefabs[index];
        return Instantiate(template, template.transform.position, template.transform.rotation);
    }

    // ---------------------------------------------------------------- keys and pad

    /// <summary>Starts the fade to the next car, as the "change car" button does.</summary>
    public void RequestChange() => direction = 1;

    public void ToggleMenu() => menuEnable = !menuEnable;
    public void ToggleCarMenu() { carMenu = !carMenu; changedOutsideGui = true; }
    public void ToggleLight() { lightEnable = !lightEnable; changedOutsideGui = true; }
    public void ToggleLeftGate() { leftOpen = !leftOpen; changedOutsideGui = true; }
    public void ToggleRightGate() { rightOpen = !rightOpen; changedOutsideGui = true; }

    /// <summary>Shows the help window again (centred) or closes it.</summary>
    public void ToggleHelp() => closeWindow = !closeWindow;
}
