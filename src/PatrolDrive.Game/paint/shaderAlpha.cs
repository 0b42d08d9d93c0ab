using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Game;

/// <summary>
/// Fades a group of renderers in or out through the alpha of their materials (each renderer gets its own copies
/// the first time a fade touches it, so the shared materials of a car model stay as they are). The first renderer
/// decides visibility: a group no camera sees jumps straight to the end of its fade.
/// </summary>
public sealed class shaderAlpha : Behaviour
{
    public Renderer[] renderObjs = Array.Empty<Renderer>();
    public float Alpha_ = 1f;
    [NonCloned] public bool canChange;
    /// <summary>True: fade out; false: fade in.</summary>
    public bool isHide;
    [NonCloned] public bool hided;
    public float speedChange = 5f;
    public bool firstWait;
    public float waitFirst;

    /// <summary>Back to <paramref name="template"/>'s fade (for a car kept and put back); the materials' colours are the caller's.</summary>
    public void ResetForReuse(shaderAlpha template)
    {
        canChange = false;
        hided = false;
        if (template == null) { Alpha_ = 1f; isHide = false; return; }
        Alpha_ = template.Alpha_;
        isHide = template.isHide;
        speedChange = template.speedChange;
        firstWait = template.firstWait;
        waitFirst = template.waitFirst;
    }

    /// <summary>Starts a fade out (true) or in (false).</summary>
    public void SetAlpha(bool IsHide)
    {
        isHide = IsHide;
        canChange = true;
    }

    protected override void Update()
    {
        if (firstWait)
        {
            if (waitFirst > 0f) waitFirst -= Time.deltaTime;
            if (waitFirst <= 0f) { canChange = true; firstWait = false; }
        }
        if (!canChange) return;
        bool visible = renderObjs.Length > 0 && renderObjs[0] != null && renderObjs[0].isVisible;
        if (isHide)
        {
            if (visible && Alpha_ > 0f) Alpha_ -= Time.deltaTime * speedChange;
            else { Alpha_ = 0f; canChange = false; hided = true; }
        }
        else
        {
            if (visible && Alpha_ < 1f) Alpha_ += Time.deltaTime * speedChange;
            else { Alpha_ = 1f; canChange = false; }
        }
        for (int r = 0; r < renderObjs.Length; r++)
        {
            var rend = renderObjs[r];
            if (rend == null) continue;
            var mats = rend.materials;
            for (int m = 0; m < mats.Length; m++)
            {
                var mat = mats[m];
                if (mat == null) continue;
                var c = mat.color;
                mat.color = new Color(c.r, c.g, c.b, Alpha_);
            }
        }
    }
}
