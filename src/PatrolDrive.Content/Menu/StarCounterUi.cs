using System.Numerics;
using PatrolDrive.Content.Ui;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;
using PatrolDrive.Game;

namespace PatrolDrive.Content.Menu;

/// <summary>
/// The star counter of the menu, the garage and the maps: a dark pill with a star and the count, which shifts
/// right as the count grows a digit (<see cref="coinsCollected"/>'s four anchors).
/// </summary>
public static class StarCounterUi
{
    public static readonly Color StarGold = Color.FromHex(0xFFD23F);

    public static coinsCollected Build(Transform parent, string name, Vector2 anchor, Vector2 pos)
    {
        var pill = UiKit.Element(parent, name, anchor, pos, new Vector2(200, 56), anchor);
        UiKit.AddImage(pill, Textures.ContentTextures.ButtonSprite, UiKit.Navy.WithAlpha(0.8f), sliced: true);
        var star = UiKit.Element(pill.transform, "Star", UiKit.Left, new Vector2(34, 2), new Vector2(48, 48));
        star.AddComponent<Text>(t => { t.text = "★"; t.fontSize = 38; t.color = StarGold; t.alignment = TextAnchor.MiddleCenter; t.raycastTarget = false; });
        var anchors = new Text[4];
        for (int i = 0; i < 4; i++)
        {
            var a = UiKit.Element(pill.transform, "Anchor" + i, UiKit.Left, new Vector2(84 + 8 * i, 0), new Vector2(120, 48), new Vector2(0, 0.5f));
            anchors[i] = a.AddComponent<Text>(t => { t.text = ""; t.raycastTarget = false; });
        }
        var count = UiKit.Element(pill.transform, "Count", UiKit.Left, new Vector2(84, 0), new Vector2(120, 48), new Vector2(0, 0.5f));
        var text = count.AddComponent<Text>(t => { t.text = "0"; t.fontSize = 30; t.fontStyle = FontStyle.Bold; t.color = Color.white; t.alignment = TextAnchor.MiddleLeft; t.raycastTarget = false; });
        return pill.AddComponent<coinsCollected>(c => { c.texto = text; c.pos = anchors; });
    }
}
