using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;

namespace PatrolDrive.Game;

/// <summary>
/// The fuel gauge of a map. Fuel is seconds of driving: it burns by game time while the car moves faster than
/// 0.4, and the bar shows what is left. An empty tank opens the refuel offer and leaves 10 in the tank, so the
/// offer does not open again at once.
/// </summary>
public sealed class valueProgress : Behaviour
{
    /// <summary>At or below this speed (m/s) the car burns nothing.</summary>
    public const float BurnAbove = 0.4f;
    /// <summary>What an empty tank is left with once the offer opens.</summary>
    public const float Reserve = 10f;

    public Transform bar;
    /// <summary>A filled picture that shows the level on screen (its fill amount follows the value).</summary>
    public Engine.UI.Image fill;
    public float value;
    public float coeficientPos, maxo;
    public Rigidbody rigid;
    public GameObject allUI;
    public GameObject refuelScreen;
    public bool refueling;
    public pauseMenu pause;
    public TipsPanel tipsPanel;
    int quarterLogged = 4;

    protected override void Update()
    {
        if (pause != null && pause.waterLoading) return;
        Place(bar, coeficientPos, maxo, value);
        if (fill != null) fill.fillAmount = value;
        value = Config.fuelMax > 0f ? Config.fuelNow / Config.fuelMax : 0f;
        if (rigid == null || refueling) return;
        if (rigid.velocity.Length() <= BurnAbove) return;
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        // The log hears of the tank at each quarter, not every frame.
        int quarter = Config.fuelMax > 0f ? (int)MathF.Ceiling(Config.fuelNow / Config.fuelMax * 4f) : 0;
        if (quarter < quarterLogged) { quarterLogged = quarter; Log.Info($"fuel: {Config.fuelNow:0.0} s left"); }
        if (Config.fuelNow > 0f) Config.fuelNow -= dt;
        else
        {
            Log.Info("fuel: the tank is empty");
            if (tipsPanel != null) tipsPanel.ShowPanel(TipsType.refuel, true);
            else Log.Warning("fuel: no offer panel to refuel through");
            Config.fuelNow = Reserve;
            quarterLogged = 4;
        }
    }

    /// <summary>Puts a bar at x = <paramref name="at"/> + <paramref name="span"/> × <paramref name="v"/> with an x scale of <paramref name="v"/>.</summary>
    internal static void Place(Transform bar, float at, float span, float v)
    {
        if (bar == null) return;
        var p = bar.localPosition;
        bar.localPosition = new Vector3(at + span * v, p.Y, p.Z);
        var s = bar.localScale;
        bar.localScale = new Vector3(v, s.Y, s.Z);
    }
}
