using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>
/// Swaps an object for its broken version (with a bang and a push) when <see cref="Breakable.destroy"/> is
/// switched on, and back when it is switched off (see <see cref="Breakable"/>). Its own renderer and mesh
/// collider are the intact looks; the remainder pieces show only while it is broken.
/// </summary>
public sealed class destroyrepair : Breakable
{
    public GameObject[] remainderOfTheObject = Array.Empty<GameObject>();

    protected override GameObject Looks => gameObject;

    protected override void Start()
    {
        SetRemainder(false);
        base.Start();
    }

    protected override void Update() => FollowDestroy();

    protected override void OnBroken()
    {
        // Without a broken version the object would simply vanish.
        if (destroyedPrefab == null) Log.Warning($"destroyrepair: \"{name}\" has no broken version to show");
        SetRemainder(true);
    }

    protected override void OnRepaired() => SetRemainder(false);

    void SetRemainder(bool active)
    {
        if (remainderOfTheObject == null) return;
        foreach (var piece in remainderOfTheObject)
            if (piece != null) piece.SetActive(active);
    }
}
