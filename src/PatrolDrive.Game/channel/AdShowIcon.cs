using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>An advert icon shown only when the last channel message allowed it (hidden before any message).</summary>
public sealed class AdShowIcon : Behaviour
{
    protected override void Start()
    {
        var receiver = ClientIdeMessage.Instance;
        ChengeShow(receiver != null && receiver.showAdIcon);
    }

    public void ChengeShow(bool show) => gameObject.SetActive(show);
}
