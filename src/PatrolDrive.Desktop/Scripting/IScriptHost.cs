using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Desktop.Scripting;

/// <summary>What a script needs from the program that runs it: screenshots and finding where a control is on screen.</summary>
public interface IScriptHost
{
    /// <summary>False in headless runs: there is no window to take a picture of.</summary>
    bool CanTakeScreenshots { get; }
    /// <summary>
    /// Writes a PNG of the window at the end of the current frame; when it cannot be written (a folder in its
    /// place, a folder that cannot be made, a full disk) <paramref name="failed"/> is called with the reason.
    /// </summary>
    void RequestScreenshot(string path, Action<string> failed);
    /// <summary>
    /// The screen point a player would press to use <paramref name="target"/>, or false with the reason when it is
    /// not a control that can be clicked right now (hidden, covered, disabled, not a UI control).
    /// </summary>
    bool TryLocateControl(GameObject target, out Vector2 screenPoint, out string whyNot);
}
