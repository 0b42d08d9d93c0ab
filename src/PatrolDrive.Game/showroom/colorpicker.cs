using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game;

/// <summary>
/// The palette panel: it slides in from the left while the car menu's "car menu" switch is set (and out when it
/// is cleared; with no car menu it stays out at x = −300). "chose color" starts pick mode: every frame the
/// palette pixel under the pointer becomes "_Color" of <see cref="changedMaterial"/>, and the click that ends
/// pick mode fixes it.
/// </summary>
public sealed class colorpicker : Behaviour
{
    public const float HiddenX = -300f, ShownX = 50f;

    public Texture2D colors;
    public Material changedMaterial;
    public int x, y;
    public Rect textureRect = new(-300, Screen.height - 180, 250, 150);
    public float rectX = HiddenX;
    public bool paint;
    public menu garageMenu;

    protected override void Start() => garageMenu = FindObjectOfType<menu>();

    protected override void Update()
    {
        float h = Screen.height;
        if (garageMenu != null)
        {
            float step = Time.deltaTime * garageMenu.scrollSpeed * 2f;
            // It stops on its spot, however long the frame: the palette's pixels are read from where it stands.
            if (garageMenu.carMenu) { if (rectX < ShownX) rectX = MathF.Min(rectX + step, ShownX); }
            else if (rectX > HiddenX) rectX = MathF.Max(rectX - step, HiddenX);
        }
        textureRect.x = rectX;
        textureRect.y = h - 180;
        if (!paint) return;
        // The palette's pixel rows count from the bottom of the screen; the pointer's y counts from the top.
        var pointer = Input.mousePosition;
        float pointerFromBottom = h - pointer.Y;
        x = (int)(pointer.X - textureRect.x);
        y = (int)(textureRect.y - (h - pointerFromBottom - 130));
        if (changedMaterial != null && colors != null) changedMaterial.SetColor("_Color", colors.GetPixel(x, y));
        if (Input.GetMouseButtonDown(0)) paint = false;
    }

    protected override void OnGUI()
    {
        if (GUI.Button(new Rect(textureRect.x, textureRect.y - 40, 100, 30), "chose color")) paint = true;
        if (colors != null) GUI.DrawTexture(textureRect, colors);
    }
}
