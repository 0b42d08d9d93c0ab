using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;

namespace PatrolDrive.Game;

/// <summary>
/// Counts the police car's hits; every 20th opens the offer to reset the damaged car (declining it ends the
/// map). A hit is a contact met at <see cref="minimumHitSpeed"/> or more, so a tyre brushing a kerb is no hit.
/// Nothing counts while the car is being brought back out of the sea.
/// </summary>
public sealed class CarOnCollision : Behaviour
{
    public const int HitsPerOffer = 20;

    public TipsPanel tipsPanel;
    public int count;
    /// <summary>Closing speed of a contact that counts as a hit, m/s.</summary>
    public float minimumHitSpeed = 2f;

    protected override void Start()
    {
        var pause = GameObject.Find("PauseMenu");
        var tips = pause == null ? null : pause.transform.Find("ALLUI/Tips");
        tipsPanel = tips == null ? null : tips.gameObject.GetComponent<TipsPanel>();
        if (tipsPanel == null) Log.Warning("CarOnCollision: no offer panel at PauseMenu/ALLUI/Tips; hits are not counted");
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.relativeVelocity.Length() >= minimumHitSpeed) Contact();
    }

    /// <summary>One hit of the car.</summary>
    public void Contact()
    {
        if (tipsPanel == null) return;
        var pause = tipsPanel.pauseMenu;
        if (pause != null && (pause.waterLoading || pause.goLoad)) return;
        count++;
        if (count < HitsPerOffer) return;
        Log.Info("车辆碰撞已超过20");
        tipsPanel.ShowPanel(TipsType.collision, true);
        count = 0;
    }
}
