using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Storage;
using PatrolDrive.Engine.UI;
using PatrolDrive.Packages;

namespace PatrolDrive.Game;

/// <summary>
/// The pursuit: a getaway car flees through the traffic and the player chases it with the siren on. Won when the
/// getaway car stands still with the police car close by (boxed in or rammed to a stop) for a moment; lost when it
/// gets <see cref="loseDistance"/> ahead or the time runs out. The distance bar shows how far ahead it is.
/// </summary>
public sealed class PursuitMission : Behaviour
{
    public enum State { Chasing, Won, Lost }

    public SelectCar spawner;
    public Rigidbody getaway;
    public float timeLimit = 150f;
    public float loseDistance = 300f;
    /// <summary>The police car must be this close for a stop to count.</summary>
    public float catchDistance = 20f;
    public float stopSpeed = 1.5f;
    public float stopTime = 2.5f;
    public int rewardStars = 3;

    public Image distanceBar;
    public Text distanceLabel, timeLabel;
    public GameObject resultPanel;
    public GameObject wonText, lostFarText, lostTimeText;
    public Text starsLabel;
    public string starsPrefix = "";

    [NonCloned] public State state;
    [NonCloned] public float elapsed;
    [NonCloned] public float stoppedFor;
    [NonCloned] bool sirenOn;
    [NonCloned] int shownMetres = -1, shownSeconds = -1;
    [NonCloned] string[] metreTexts, secondTexts;

    public float distance { get; private set; }

    protected override void Awake()
    {
        // The labels change a few times a second: their texts are made once.
        metreTexts = new string[(int)(loseDistance / 10f) + 2];
        for (int i = 0; i < metreTexts.Length; i++) metreTexts[i] = (i * 10) + " m";
        secondTexts = new string[(int)timeLimit + 2];
        for (int i = 0; i < secondTexts.Length; i++) secondTexts[i] = $"{i / 60}:{i % 60:00}";
        if (resultPanel != null) resultPanel.SetActive(false);
    }

    protected override void Update()
    {
        var player = spawner != null && spawner.car != null ? spawner.car : null;
        if (state != State.Chasing || player == null || getaway == null) return;
        if (!sirenOn && spawner.siren != null) { spawner.siren.PLAYSIREN = true; sirenOn = true; }
        elapsed += Time.deltaTime;
        distance = Vector3.Distance(player.position, getaway.position);
        Show();

        if (distance < catchDistance && getaway.velocity.Length() < stopSpeed) stoppedFor += Time.deltaTime;
        else stoppedFor = 0f;
        if (stoppedFor >= stopTime) { Finish(State.Won); return; }
        if (distance > loseDistance) { Finish(State.Lost); return; }
        if (elapsed >= timeLimit) Finish(State.Lost);
    }

    void Show()
    {
        if (distanceBar != null) distanceBar.fillAmount = distance / loseDistance;
        int m = Math.Clamp((int)(distance / 10f), 0, metreTexts.Length - 1);
        if (m != shownMetres && distanceLabel != null) { distanceLabel.text = metreTexts[m]; shownMetres = m; }
        int s = Math.Clamp((int)MathF.Ceiling(timeLimit - elapsed), 0, secondTexts.Length - 1);
        if (s != shownSeconds && timeLabel != null) { timeLabel.text = secondTexts[s]; shownSeconds = s; }
    }

    /// <summary>Ends the chase; a win pays the stars and keeps them.</summary>
    public void Finish(State result)
    {
        if (state != State.Chasing) return;
        state = result;
        var ai = getaway != null ? getaway.GetComponent<CarAIControl>() : null;
        if (ai != null) ai.driving = false;
        if (spawner != null && spawner.siren != null) spawner.siren.PLAYSIREN = false;
        if (result == State.Won)
        {
            Config.stars += rewardStars;
            Config.saveStars();
            Prefs.Save();
            if (starsLabel != null) starsLabel.text = starsPrefix + rewardStars;
        }
        Log.Info($"pursuit: {(result == State.Won ? "won" : "lost")} after {elapsed:0.0} s, the getaway car {distance:0} m away");
        if (resultPanel != null) resultPanel.SetActive(true);
        wonText?.SetActive(result == State.Won);
        lostFarText?.SetActive(result == State.Lost && distance > loseDistance);
        lostTimeText?.SetActive(result == State.Lost && distance <= loseDistance);
    }

    /// <summary>The result panel's buttons.</summary>
    public int retryScene = -1, menuScene = -1;
    public void Retry() { if (retryScene >= 0) SceneManager.LoadScene(retryScene); }
    public void GoMenu() { if (menuScene >= 0) SceneManager.LoadScene(menuScene); }
}
