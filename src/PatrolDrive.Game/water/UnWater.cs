using System.Numerics;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;

namespace PatrolDrive.Game;

/// <summary>
/// The splash of a body going into the water: the splash sound, the body braked hard and drifting forward for a
/// few seconds, then the water screen. For the player's car it hides the driving controls and shows the screen
/// at once. The sea's trigger starts it (<see cref="SplashOnEnter"/>); the pause menu makes it ready again once
/// the car is back on the road.
/// </summary>
public sealed class UnWater : Behaviour
{
    /// <summary>Linear drag of a body once it is in the water.</summary>
    public const float WaterDrag = 5f;
    /// <summary>How long a body that fell in drifts, seconds.</summary>
    public const float DriftTime = 3f;

    public Rigidbody rigid;
    public float forceForward;
    public bool splash;
    /// <summary>The camera rig that stops following at the splash (none keeps the camera as it is).</summary>
    public Behaviour camMove;
    public sfxPlay sfx;
    public AudioClip audioSplash;
    public float waitScreen;
    public GameObject waterScreen;
    public GameObject controlsScreen;
    public GameObject controlsPlayer;
    public bool finished;
    public bool inside;
    public float waitMove;
    public GameObject background;
    public valueProgress1 waterValue;
    public bool isPlayer;

    float dragBefore;

    public void Splashing(bool insideo, bool isplayer)
    {
        inside = insideo;
        isPlayer = isplayer;
        if (isplayer)
        {
            if (waterValue != null) waterValue.notVolumeDisable = true;
            if (controlsPlayer != null) controlsPlayer.SetActive(false);
            if (background != null) background.SetActive(true);
            waitScreen = 0f;
        }
        else if (insideo)
        {
            waitMove = DriftTime;
            if (controlsScreen != null) controlsScreen.SetActive(false);
        }
        if (sfx != null)
        {
            sfx.volumeChange = true;
            sfx.volumeOnce = 0.3f;
            if (audioSplash != null) sfx.play(audioSplash);
        }
        if (camMove != null) camMove.enabled = false;
        if (rigid != null)
        {
            rigid.velocity = Vector3.Zero;
            rigid.angularVelocity = Vector3.Zero;
            dragBefore = rigid.drag;
            rigid.drag = WaterDrag;
        }
        splash = true;
    }

    protected override void Update()
    {
        if (!splash) return;
        float dt = Time.deltaTime;
        if (waitMove > 0f)
        {
            if (rigid != null) rigid.AddForce(rigid.transform.forward * forceForward, ForceMode.Force);
            waitMove -= dt;
        }
        if ((inside || isPlayer) && !finished)
        {
            if (waitScreen > 0f) waitScreen -= dt;
            else
            {
                if (waterScreen != null) waterScreen.SetActive(true);
                finished = true;
            }
        }
    }

    /// <summary>Ready for the next splash: the body gets its old drag back, the camera follows again.</summary>
    public void Rearm()
    {
        if (!splash) return;
        splash = finished = inside = isPlayer = false;
        waitMove = 0f;
        if (rigid != null) rigid.drag = dragBefore;
        if (camMove != null) camMove.enabled = true;
        if (background != null) background.SetActive(false);
    }
}
