using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>Shows another object exactly while this one is active (the shop's stand in the hall with the shop's screen).</summary>
public sealed class ShowWhileActive : Behaviour
{
    public GameObject target;

    protected override void OnEnable() { if (target != null) target.SetActive(true); }
    protected override void OnDisable() { if (target != null) target.SetActive(false); }
}
