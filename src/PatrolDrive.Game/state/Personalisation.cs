using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Storage;

namespace PatrolDrive.Game;

/// <summary>
/// A one-time notice screen: shown until the player presses continue once, then skipped on every later start
/// (the choice is stored as "person" = "0"; within one run <see cref="Config.personSkip"/> remembers it).
/// </summary>
public sealed class Personalisation : Behaviour
{
    public GameObject thisScreen;
    public GameObject nextScreen;

    protected override void Awake()
    {
        if (!Prefs.HasKey("person")) Prefs.SetString("person", "1");
        if (Prefs.GetString("person", "1") == "0" || Config.personSkip) Skip();
    }

    /// <summary>The notice's continue button.</summary>
    public void continueClick()
    {
        Prefs.SetString("person", "0");
        // Passed once is passed for good, even if the game is closed before anything else is saved.
        Prefs.Save();
        Skip();
    }

    void Skip()
    {
        if (thisScreen != null) thisScreen.SetActive(false);
        else Log.Warning("Personalisation: no notice screen is set");
        if (nextScreen != null) nextScreen.SetActive(true);
        else Log.Warning("Personalisation: no next screen is set");
        Config.personSkip = true;
    }
}
