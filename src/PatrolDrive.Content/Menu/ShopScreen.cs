/*
 * Builds the weapon shop as two object trees, a UI panel under the given root and a stand of
 * weapon models in the world, and wires both into one itemsMenu component on the panel. That
 * component is added first, because the buttons take it as their target, and its fields are filled
 * last, once the objects they refer to exist. Titles, model groups, ownership and prices all
 * follow the screen order of WeaponModels.Screens: 0 primary, 1 secondary, 2 melee. Inside a
 * screen, one item index picks the model, its price and its ownership flag.
 */
using System.Numerics;
using PatrolDrive.Content.Maps;
using PatrolDrive.Content.Textures;
using PatrolDrive.Content.Ui;
using PatrolDrive.Content.Weapons;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.UI;
using PatrolDrive.Game;

namespace PatrolDrive.Content.Menu;

/// <summary>
/// The weapons shop: its screen (titles, item arrows, name, lock with price and buy, the equip-at-random switch,
/// confirm) and its stand in the hall, the workbench where the shown item turns, seen by the shop's camera.
/// </summary>
public static class ShopScreen
{
    static readonly Color Grey = new(0.45f, 0.5f, 0.6f);

    /// <summary>Where the shown item turns, above the workbench by the front wall.</summary>
    public static readonly Vector3 StandPoint = new(0, 1.25f, -14.45f);

    /// <summary>
    /// Returns the panel switched off, so the caller opens the shop by activating it. The sounds,
    /// menu, cameras and returnTo are only passed on to itemsMenu here.
    /// </summary>
    public static GameObject Build(Transform root, sfxPlay sfx, AudioClip click, MainMenu menu, GameObject returnTo, Camera shopCam, Camera menuCam)
    {
        var panel = UiKit.Fill(root, "Shop");
        var shop = panel.AddComponent<itemsMenu>();
        var p = panel.transform;

        StarCounterUi.Build(p, "Stars", UiKit.TopLeft, new Vector2(40, -40));
        var titles = new GameObject[3];
        // These arrays are read with the same index as names below, so a change of order must be
        // made in all three.
        string[] zh = { MenuTexts.PrimaryZh, MenuTexts.SecondaryZh, MenuTexts.MeleeZh }, en = { MenuTexts.PrimaryEn, MenuTexts.SecondaryEn, MenuTexts.MeleeEn };
        string[] names = { "PrimaryTitle", "SecondaryTitle", "MeleeTitle" };
        for (int i = 0; i < 3; i++)
        {
            // All three titles get the same position and size and would cover each other if shown
            // together; itemsMenu receives them as separate objects.
            titles[i] = UiKit.Panel(p, names[i], UiKit.Top, new Vector2(0, -56), new Vector2(360, 72), 0.85f);
            titles[i].GetComponent<Image>().raycastTarget = false;
            UiKit.Label(titles[i].transform, "Label", zh[i], en[i], 34, Color.white);
        }
        // The handler is given by name, and nameof makes the compiler catch a renamed itemsMenu
        // method. Both screen arrows are kept in variables because itemsMenu also needs their
        // objects, unlike the item arrows further down.
        var prevScreen = UiKit.Button(p, "PrevScreen", "‹", "‹", UiKit.Top, new Vector2(-230, -56), new Vector2(72, 72), Grey, shop, nameof(itemsMenu.prevScreen), 40);
        var nextScreen = UiKit.Button(p, "NextScreen", "›", "›", UiKit.Top, new Vector2(230, -56), new Vector2(72, 72), Grey, shop, nameof(itemsMenu.nextScreen), 40);

        // The card on the right: the item's name, arrows, lock, price and buy, the switch and confirm.
        var card = UiKit.Panel(p, "Card", UiKit.Right, new Vector2(-230, -30), new Vector2(400, 470), 0.82f);
        // The card is only a backdrop that lets presses through. Its controls are children of the
        // panel, not of the card, so moving the card means moving each of them too.
        card.GetComponent<Image>().raycastTarget = false;
        var nameGo = UiKit.Element(p, "Name", UiKit.Right, new Vector2(-230, 150), new Vector2(380, 56));
        var nameText = nameGo.AddComponent<Text>(t => { t.text = ""; t.fontSize = 32; t.fontStyle = FontStyle.Bold; t.alignment = TextAnchor.MiddleCenter; t.raycastTarget = false; t.effect = TextEffect.Shadow; t.effectColor = new Color(0, 0, 0, 0.5f); t.effectDistance = new Vector2(1.5f, -1.5f); });
        var strip = UiKit.Element(p, "Strip", UiKit.Right, new Vector2(-230, 116), new Vector2(300, 6));
        var stripImage = UiKit.AddImage(strip, ContentTextures.ButtonSprite, Color.white);
        UiKit.Button(p, "PrevItem", "◀", "◀", UiKit.Right, new Vector2(-370, 50), new Vector2(80, 70), UiKit.Police, shop, nameof(itemsMenu.prevWeapon), 30);
        UiKit.Button(p, "NextItem", "▶", "▶", UiKit.Right, new Vector2(-90, 50), new Vector2(80, 70), UiKit.Police, shop, nameof(itemsMenu.nextWeapon), 30);

        var lockGo = UiKit.Element(p, "Lock", UiKit.Right, new Vector2(-230, 60), new Vector2(160, 44));
        UiKit.AddImage(lockGo, ContentTextures.ButtonSprite, new Color(0.1f, 0.1f, 0.12f, 0.8f), sliced: true);
        UiKit.Label(lockGo.transform, "Label", MenuTexts.LockedZh, MenuTexts.LockedEn, 22, new Color(1, 0.8f, 0.8f));
        // The number is a child of this star, so switching this one object off hides both. It
        // reaches itemsMenu as unlockImg.
        var priceGo = UiKit.Element(p, "Price", UiKit.Right, new Vector2(-250, -10), new Vector2(200, 50));
        priceGo.AddComponent<Text>(t => { t.text = "★"; t.fontSize = 30; t.color = StarCounterUi.StarGold; t.alignment = TextAnchor.MiddleLeft; t.raycastTarget = false; });
        var priceText = UiKit.Element(priceGo.transform, "Value", UiKit.Left, new Vector2(50, 0), new Vector2(160, 50), new Vector2(0, 0.5f))
            .AddComponent<Text>(t => { t.text = "0"; t.fontSize = 32; t.fontStyle = FontStyle.Bold; t.color = Color.white; t.alignment = TextAnchor.MiddleLeft; t.raycastTarget = false; });
        var buy = UiKit.Button(p, "BuyButton", MenuTexts.BuyZh, MenuTexts.BuyEn, UiKit.Right, new Vector2(-230, -80), new Vector2(240, 70), UiKit.Amber, shop, nameof(itemsMenu.buyWeapon), 28, UiKit.Ink);

        // This row shares its space with the price and the buy button: at y −40 and 48 high it
        // spans −64 to −16, while the price reaches down to −35 and the button up to −45. Shown
        // together they would overlap.
        var toggleGo = UiKit.Element(p, "RandomEquip", UiKit.Right, new Vector2(-230, -40), new Vector2(320, 48));
        var box = UiKit.Element(toggleGo.transform, "Box", UiKit.Left, new Vector2(24, 0), new Vector2(48, 48));
        var boxImage = UiKit.AddImage(box, ContentTextures.ButtonSprite, Color.white, sliced: true, raycast: true);
        var check = UiKit.Fill(box.transform, "Checkmark", 8f);
        var mark = UiKit.AddImage(check, ContentTextures.ButtonSprite, UiKit.Police, sliced: true);
        var toggleLabel = UiKit.Element(toggleGo.transform, "Label", UiKit.Left, new Vector2(64, 0), new Vector2(250, 48), new Vector2(0, 0.5f));
        UiKit.SetLabel(toggleLabel, MenuTexts.RandomEquipZh, MenuTexts.RandomEquipEn, 24, Color.white, TextAnchor.MiddleLeft);
        // No handler is attached, unlike on the buttons; itemsMenu gets the toggle itself as
        // randomEquip.
        var toggle = toggleGo.AddComponent<Toggle>(t => { t.targetGraphic = boxImage; t.graphic = mark; });
        // The whole row takes the press, not only the box.
        UiKit.AddImage(toggleGo, null, Color.clear, raycast: true);

        UiKit.Button(p, "Confirm", MenuTexts.ConfirmZh, MenuTexts.ConfirmEn, UiKit.Right, new Vector2(-230, -200), new Vector2(280, 76), UiKit.Teal, shop, nameof(itemsMenu.okay), 30);

        // The stand: the items in three groups; only the shown one is active.
        var stand = new GameObject("ShopStand");
        stand.transform.position = StandPoint;
        string[] groups = { "Primary", "Secondary", "Melee" };
        // Jagged, because each screen may hold a different number of items.
        var lists = new GameObject[3][];
        var groupObjects = new GameObject[3];
        for (int s = 0; s < 3; s++)
        {
            var group = new GameObject(groups[s], stand.transform);
            group.transform.localPosition = Vector3.Zero;
            groupObjects[s] = group;
            // The order of this list fixes the item index. MeshOf(s, i) and the price and
            // ownership arrays below use the same one, so none of them may be sorted or filtered
            // alone.
            var items = WeaponModels.Screens[s];
            lists[s] = new GameObject[items.Length];
            for (int i = 0; i < items.Length; i++)
            {
                var it = items[i];
                // The object's own name carries the English name, while the Chinese one goes into
                // IDObj, so renaming these objects loses the English text.
                var go = new GameObject(it.NameEn, group.transform);
                go.transform.localPosition = Vector3.Zero;
                go.transform.localScale = new Vector3(1.15f, 1.15f, 1.15f);
                go.AddComponent<MeshFilter>().sharedMesh = WeaponModels.MeshOf(s, i);
                go.AddComponent<MeshRenderer>().sharedMaterial = WorldMaterials.PlainMaterial;
                go.AddComponent<IDObj>(d => { d.ColorObj = it.Colour; d.nameZh = it.NameZh; });
                lists[s][i] = go;
            }
        }
        // A small lamp over the bench so the turning item catches the light.
        var lamp = new GameObject("ShopLamp", stand.transform);
        // Relative to the stand, so the lamp ends up at (0.4, 2.45, −13.35) in the world, about
        // 1.7 from the item and well inside its range of 5. As a child of the stand it goes dark
        // with it.
        lamp.transform.localPosition = new Vector3(0.4f, 1.2f, 1.1f);
        lamp.AddComponent<Light>(l => { l.type = LightType.Point; l.color = Color.FromHex(0xFFF0DC); l.intensity = 1.1f; l.range = 5f; });

        shop.useColors = true;
        shop.colorsUnlock = true;
        // Free items start as owned: prices 0, 5, 0 would give true, false, true. ToArray makes a
        // new array, so later changes to the flags don't reach WeaponModels.
        shop.w1buy = WeaponModels.Screens[0].Select(i => i.Price == 0).ToArray();
        shop.w2buy = WeaponModels.Screens[1].Select(i => i.Price == 0).ToArray();
        shop.w3buy = WeaponModels.Screens[2].Select(i => i.Price == 0).ToArray();
        shop.pricew1 = WeaponModels.Screens[0].Select(i => i.Price).ToArray();
        shop.pricew2 = WeaponModels.Screens[1].Select(i => i.Price).ToArray();
        shop.pricew3 = WeaponModels.Screens[2].Select(i => i.Price).ToArray();
        shop.lockImg = lockGo;
        shop.buyImg = buy.gameObject;
        shop.unlockImg = priceGo;
        shop.priceStars = priceText;
        // Despite its name, this field gets the thin coloured strip under the item's name, not a
        // lock or a button.
        shop.unlock = stripImage;
        shop.prevSreenButton = prevScreen.gameObject;
        shop.nextScreenButton = nextScreen.gameObject;
        shop.ITEMUI = panel;
        shop.MENUUI = returnTo;
        shop.primaryWeapons = lists[0];
        shop.secondaryWeapons = lists[1];
        shop.meleeWeapons = lists[2];
        shop.primText = titles[0];
        shop.secondText = titles[1];
        shop.meleeText = titles[2];
        shop.primO = groupObjects[0];
        shop.secO = groupObjects[1];
        shop.meleO = groupObjects[2];
        shop.nameWeapon = nameText;
        shop.sfx = sfx;
        shop.click = click;
        shop.speedRot = 40f;
        shop.randomEquip = toggle;
        shop.unboxed = true;
        // Returns the cached clip if PrepareAhead has already made it; otherwise this call makes
        // it, or waits for the worker that is making it.
        shop.buyed = MenuSounds.Bought();
        shop.cantBuy = MenuSounds.Refused();
        shop.menu = menu;
        shop.shopCam = shopCam;
        shop.menuCam = menuCam;

        // The stand is seen only while the shop is open.
        panel.AddComponent<ShowWhileActive>(w => w.target = stand);
        // Switches off all groups, items and the lamp at once. Nothing above deactivates a single
        // group or item, so they stay active beneath the stand.
        stand.SetActive(false);
        panel.SetActive(false);
        return panel;
    }
}
