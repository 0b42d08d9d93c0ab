/*
 * Checks two small transform behaviours, SpinRotate and AlwaysDown, by loading a scene and
 * stepping it at 60 frames a second. Each test calls Load first, which fills the shared rt field,
 * and then Frames, which advances that runtime; expected angles follow from the frame count, for
 * example 60 frames at 90 degrees a second make a quarter turn.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Packages.Tests;

public class PropsTests
{
    Runtime rt;

    void Load(Action<Scene> build)
    {
        rt = new Runtime();
        // Seeded before the scene loads, so random values drawn during loading are the same on
        // every run.
        Rng.Seed(7);
        rt.LoadSceneNow(new SceneDefinition(0, "Props", scene => build(scene)));
    }

    void Frames(int n)
    {
        for (int i = 0; i < n; i++) rt.Frame(1f / 60f);
    }

    [Fact]
    public void SpinRotateTurnsAboutUpAtItsSpeedFromAWholeDegreeYawOrAboutForwardOnceASecond()
    {
        SpinRotate stand = null, fan = null, still = null;
        Load(_ =>
        {
            stand = new GameObject("Stand").AddComponent<SpinRotate>(s => { s.right = true; s.speed = 90f; });
            stand.transform.position = new Vector3(3, 1, 2);
            fan = new GameObject("Fan").AddComponent<SpinRotate>(s => s.right = false);
            still = new GameObject("Still").AddComponent<SpinRotate>(s => { s.right = false; s.rotate = false; });
        });
        float startYaw = stand.transform.eulerAngles.Y;
        Assert.Equal(MathF.Round(startYaw), startYaw, 3);
        Frames(60);
        // Compares through DeltaAngle because the sum can pass 360: a start of 300 expects 390,
        // which is the same heading as 30.
        Assert.Equal(0f, Mathx.DeltaAngle(startYaw + 90f, stand.transform.eulerAngles.Y), 2);
        Assert.Equal(new Vector3(3, 1, 2), stand.transform.position);
        Assert.Equal(Vector3.UnitY, Round(stand.transform.up));
        // A quarter second is a quarter turn about forward: up turns onto the side.
        Frames(15);
        // By now 75 frames have passed, one full turn and a quarter. The angle is unsigned, so it
        // does not tell which side up has turned to.
        float fanRoll = Mathx.Angle(Vector3.UnitY, fan.transform.up);
        Assert.Equal(90f, fanRoll, 1);
        Assert.Equal(Vector3.UnitZ, Round(fan.transform.forward));
        Assert.Equal(Quaternion.Identity, still.transform.rotation);
    }

    /// <summary>
    /// Rounds to three decimals so that exact vector equality is not upset by float error.
    /// </summary>
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    [Fact]
    public void AlwaysDownKeepsItsWorldAnglesUnderATurningParent()
    {
        AlwaysDown chain = null;
        Load(_ =>
        {
            var rotor = new GameObject("Rotor");
            rotor.transform.rotation = Mathx.Euler(90, 0, 0);
            rotor.AddComponent<SpinRotate>(s => s.right = false);
            chain = new GameObject("Chain", rotor.transform).AddComponent<AlwaysDown>(a => a.angle = new Vector3(0, 30, 0));
        });
        for (int i = 0; i < 20; i++)
        {
            // Checked after every single frame: the parent turns 6 degrees a frame, so a
            // correction arriving one frame late would exceed the tolerance.
            Frames(1);
            Assert.True(Mathx.Angle(Mathx.Euler(0, 30, 0), chain.transform.rotation) < 0.05f);
        }
        Assert.True(Mathx.Angle(Mathx.Euler(90, 0, 0), chain.transform.parent.rotation) > 10f, "the parent did turn");
    }
}
