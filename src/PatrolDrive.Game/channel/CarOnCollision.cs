using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;

namespace PatrolDrive.Game;

/// <summary>
/// Counts the police car's hits; every 20th opens the offer to reset the damaged car (declining it ends the
/// map). A hit is a contact met at <see cref="minimumHitSpeed"/> or more, so a tyre brushing a kerb is no hit,
/// and touching one thing with more than one part of the car is one hit.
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

    // Touches per thing the car is in contact with (another car's body, or one static collider such as a wall):
    // the car's body and cabin meeting one wall, or one other car, are one hit, not two.
    readonly Dictionary<EngineObject, int> touching = new();

    static EngineObject Touched(Collision collision)
    {
        var body = collision.rigidbody;
        return body != null ? body : collision.collider;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = Touched(collision);
        if (other == null) return;
        touching.TryGetValue(other, out int n);
        touching[other] = n + 1;
        if (n == 0 && collision.relativeVelocity.Length() >= minimumHitSpeed) Contact();
        if (touching.Count > 64) ForgetRemoved();
    }

    protected override void OnCollisionExit(Collision collision)
    {
        var other = Touched(collision);
        if (other == null || !touching.TryGetValue(other, out int n)) return;
        if (n <= 1) touching.Remove(other);
        else touching[other] = n - 1;
    }

    /// <summary>Drops what was destroyed while touching (it raises no exit).</summary>
    void ForgetRemoved()
    {
        foreach (var gone in touching.Keys.Where(k => k == null).ToList()) touching.Remove(gone);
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
