using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>Asks the host, at its first frame, to show its native icon advert.</summary>
public sealed class AdShowNotBtnView : Behaviour
{
    protected override void Start() => ClientIdeSystem.Control(ClientIde.iconNative, 0 + "_" + 500);
}
