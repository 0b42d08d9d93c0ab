/*
 * Checks that a yaw of +90 degrees, set through eulerAngles, points an object's forward along +X,
 * to four decimals.
 */
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Tests.Core;

public class TransformTests
{
    [Fact]
    public void PositiveYawTurnsForwardTowardRight()
    {
        new Runtime();
        var go = new GameObject("a");
        go.transform.eulerAngles = new System.Numerics.Vector3(0, 90, 0);
        var f = go.transform.forward;
        Assert.Equal(1f, f.X, 4);
        Assert.Equal(0f, f.Z, 4);
    }
}
