/*
 * Checks how stars are counted, shown and collected, each part in a small scene holding just what
 * it needs. The counter and the rising score are read after stepped frames, while the pickup
 * message is returned directly by showPick. The last test joins the pieces: a moving car meets a
 * StarPickup, which adds to Config.stars, stores the total and asks the PickUpManager for a
 * message. Config.stars is set after Load, before the frames that use it.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Storage;
using PatrolDrive.Engine.UI;
using PatrolDrive.Game.Tests.State;

namespace PatrolDrive.Game.Tests.Menu;

/// <summary>The star counter, the pickup message, the rising "+N" and a star on the road.</summary>
public sealed class ScoreTests : IDisposable
{
    readonly GameBed bed = new();
    public void Dispose() => bed.Dispose();

    /// <summary>
    /// The anchor is the number of digits less one, held between 0 and 3: 999 has three digits and
    /// gives 2, while 123456 would give 5 and stays at 3. Negative numbers use anchor 0, so -40 is
    /// not counted by its characters.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 0)]
    [InlineData(-40, 0)]
    [InlineData(10, 1)]
    [InlineData(99, 1)]
    [InlineData(100, 2)]
    [InlineData(999, 2)]
    [InlineData(1000, 3)]
    [InlineData(123456, 3)]
    public void TheCounterShowsTheStarsAtTheAnchorForTheirDigits(int stars, int anchor)
    {
        Text label = null;
        var anchors = new Text[4];
        bed.Load(_ =>
        {
            for (int i = 0; i < 4; i++)
            {
                var a = new GameObject("A" + i);
                // The anchors stand at x 0, 10, 20 and 30, so the label's final position tells
                // which one was used.
                a.AddComponent<RectTransform>().anchoredPosition = new Vector2(10 * i, 0);
                anchors[i] = a.AddComponent<Text>();
            }
            var l = new GameObject("Label");
            l.AddComponent<RectTransform>();
            label = l.AddComponent<Text>();
            new GameObject("Counter").AddComponent<coinsCollected>(c => { c.texto = label; c.pos = anchors; });
        });
        // Changed after the scene is up, so the counter has to pick up the new value in a frame
        // and not just at its start.
        Config.stars = stars;
        bed.Frames(1);
        Assert.Equal(stars.ToString(System.Globalization.CultureInfo.InvariantCulture), label.text);
        Assert.Equal(new Vector2(10 * anchor, 0), label.GetComponent<RectTransform>().anchoredPosition);
    }

    [Theory]
    [InlineData(0, "Pick Up Ammo")]
    [InlineData(1, "Pick Up Health")]
    [InlineData(2, "Pick Up Coin")]
    [InlineData(3, null)]
    [InlineData(-1, null)]
    public void APickupMessageIsACopyOfTheTemplate(int id, string text)
    {
        PickUpManager manager = null;
        GameObject template = null;
        bed.Load(_ =>
        {
            var parent = new GameObject("Hud");
            template = new GameObject("Template", parent.transform);
            template.AddComponent<Text>(t => t.text = "x");
            // The template is hidden, so a plain copy would be hidden as well; the test below
            // expects the copy to be made active and the template left inactive.
            template.SetActive(false);
            manager = new GameObject("Manager").AddComponent<PickUpManager>(m => m.textPick = template);
        });
        var copy = manager.showPick(id);
        // An unknown id must give null and leave nothing behind: the template is still the
        // parent's one child.
        if (text == null) { Assert.Null(copy); Assert.Equal(1, template.transform.parent.childCount); return; }
        Assert.Equal(text, copy.GetComponent<Text>().text);
        Assert.True(copy.activeSelf);
        Assert.False(template.activeSelf);
        Assert.Same(template.transform.parent, copy.transform.parent);
    }

    [Fact]
    public void TheRisingScoreClimbsFadesAndGoes()
    {
        addScore score = null;
        bed.Load(_ =>
        {
            var go = new GameObject("Plus");
            go.AddComponent<RectTransform>().anchoredPosition = new Vector2(0, 100);
            var group = go.AddComponent<CanvasGroup>();
            var text = go.AddComponent<Text>();
            // At 60 units and 2 alpha per second, one frame moves the text up by 1 and takes about
            // 0.033 off its alpha.
            score = go.AddComponent<addScore>(a => { a.cvs = group; a.tet = text; a.speedMove = 60f; a.speedAlpha = 2f; a.colors = new[] { Color.white }; });
        });
        score.AddScore(5);
        Assert.Equal("+5", score.tet.text);
        bed.Frames(15);
        // Fifteen frames are a quarter of a second: 100 + 60 * 0.25 = 115, and the alpha falls
        // from 1 to about 0.5. The last argument is the number of decimals compared.
        Assert.Equal(115f, score.GetComponent<RectTransform>().anchoredPosition.Y, 3);
        Assert.InRange(score.cvs.alpha, 0.4f, 0.6f);
        bed.Frames(40);
        // The variable still holds its reference, so this relies on the == of engine objects
        // treating a destroyed one as null; Assert.Null would look at the reference itself. At 2
        // alpha per second the fade ends near frame 30, well before the 55 run here.
        Assert.True(score == null, "the score stays after fading out");
    }

    [Fact]
    public void DrivingThroughAStarAddsItOnceAndStoresIt()
    {
        PhysicsWorld.Install(bed.Rt);
        GameObject car = null, star = null, template = null;
        bed.Load(_ =>
        {
            template = new GameObject("Msg");
            template.AddComponent<Text>();
            template.SetActive(false);
            var manager = new GameObject("Manager").AddComponent<PickUpManager>(m => m.textPick = template);
            star = new GameObject("Star");
            star.transform.position = new Vector3(0, 1, 10);
            star.AddComponent<SphereCollider>(c => { c.radius = 1.5f; c.isTrigger = true; });
            star.AddComponent<StarPickup>(p => { p.value = 5; p.messages = manager; });
            car = new GameObject("Car") { tag = "Player" };
            car.AddComponent<BoxCollider>(b => b.size = new Vector3(2, 1.5f, 4));
            // A kinematic body is moved by the position the test sets and not by forces, so the
            // path through the star is the same on each run.
            car.AddComponent<Rigidbody>(r => { r.isKinematic = true; });
        });
        Config.stars = 3;
        // The car moves from z 0 to 19.5 in steps of 0.5. Its half length of 2 and the star's
        // radius of 1.5 make them overlap from about z 6.5 to 13.5, which is many frames, so a
        // star that counted per frame would add far more than 5.
        for (int i = 0; i < 40; i++)
        {
            car.transform.position = new Vector3(0, 1, i * 0.5f);
            bed.Frames(1);
        }
        // 3 stars plus the star's value of 5, in memory and in the store alike.
        Assert.Equal(8, Config.stars);
        Assert.Equal(8, Prefs.GetInt("stars", 0));
        Assert.False(star.activeSelf);
        // One pickup message: the template and its one copy.
        Assert.Equal(2, bed.Rt.ActiveScene.GetRootGameObjects().Count(g => g.name.StartsWith("Msg", StringComparison.Ordinal)));
    }
}
