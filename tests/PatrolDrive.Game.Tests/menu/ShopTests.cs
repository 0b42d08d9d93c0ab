/*
 * Builds an itemsMenu shop with known prices and ownership, then browses, buys and confirms
 * through its public methods. Open loads the scene and, by default, swaps the menu for the shop
 * panel as a player would see it. After a step to another item the tests run a frame before
 * reading unlocked, the price or the buttons, since these are brought up to date there. Purchases
 * and the confirmed loadout are checked in Config or GameManager and in Prefs, and NewProcess
 * followed by a second Open shows what survives a restart.
 */
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Storage;
using PatrolDrive.Engine.UI;
using PatrolDrive.Game.Tests.State;

namespace PatrolDrive.Game.Tests.Menu;

/// <summary>The weapons shop on a small screen of its own: four primary items, three secondary, two melee.</summary>
public sealed class ShopTests : IDisposable
{
    readonly GameBed bed = new();
    public void Dispose() => bed.Dispose();

    sealed class Shop
    {
        public itemsMenu shop;
        public GameObject panel, menu, toggleGo, buy, lockImg;
        public Toggle toggle;
        public Text name, price;
    }

    /// <summary>
    /// Builds the shop with its first item owned on each of the three screens. With show false the
    /// panel stays hidden and no frame is run.
    /// </summary>
    Shop Open(bool show = true)
    {
        var s = new Shop();
        bed.Load(_ =>
        {
            s.menu = new GameObject("Menu");
            s.panel = new GameObject("Shop");
            // The panel is hidden while it is put together, so the shop is not shown until its
            // arrays and labels have been assigned.
            s.panel.SetActive(false);
            s.toggleGo = new GameObject("Toggle", s.panel.transform);
            s.toggle = s.toggleGo.AddComponent<Toggle>();
            s.buy = new GameObject("Buy", s.panel.transform);
            s.lockImg = new GameObject("Lock", s.panel.transform);
            s.name = new GameObject("Name", s.panel.transform).AddComponent<Text>();
            s.price = new GameObject("Price", s.panel.transform).AddComponent<Text>();
            GameObject[] Items(string prefix, int n) => Enumerable.Range(0, n).Select(i =>
            {
                var go = new GameObject(prefix + i);
                // The colour depends on the index, so item 1 has red 0.25, which the name test
                // looks for.
                go.AddComponent<IDObj>(d => { d.ColorObj = new Color(i * 0.25f, 1, 0); d.nameZh = "武器" + i; });
                return go;
            }).ToArray();
            s.shop = s.panel.AddComponent<itemsMenu>(m =>
            {
                m.primaryWeapons = Items("Rifle", 4);
                m.secondaryWeapons = Items("Pistol", 3);
                m.meleeWeapons = Items("Baton", 2);
                // The bought, price and item arrays of a screen go by the same index, so their
                // lengths must agree: four, three and two here.
                m.w1buy = new[] { true, false, false, false };
                m.w2buy = new[] { true, false, false };
                m.w3buy = new[] { true, false };
                m.pricew1 = new[] { 0, 10, 20, 30 };
                m.pricew2 = new[] { 0, 5, 7 };
                m.pricew3 = new[] { 0, 4 };
                m.randomEquip = s.toggle;
                m.buyImg = s.buy;
                m.lockImg = s.lockImg;
                m.nameWeapon = s.name;
                m.priceStars = s.price;
                m.ITEMUI = s.panel;
                m.MENUUI = s.menu;
            });
        });
        // The panel is made active after everything is wired up, and one frame brings its labels
        // and buttons up to date.
        if (show) { s.menu.SetActive(false); s.panel.SetActive(true); bed.Frames(1); }
        return s;
    }

    /// <summary>
    /// Index of the first active item, or -1 when none is. It would not notice a second active
    /// item, so the wrap test counts them as well.
    /// </summary>
    static int Shown(GameObject[] items) => Array.FindIndex(items, i => i.activeSelf);

    [Fact]
    public void ItemsAndScreensWrapAroundBothWays()
    {
        var s = Open();
        Assert.Equal(0, Shown(s.shop.primaryWeapons));
        s.shop.prevWeapon();
        Assert.Equal(3, Shown(s.shop.primaryWeapons));
        Assert.Equal(1, s.shop.primaryWeapons.Count(i => i.activeSelf));
        s.shop.nextWeapon();
        Assert.Equal(0, Shown(s.shop.primaryWeapons));

        // There are three screens, 0 to 2, so stepping back from 0 lands on 2 and stepping on from
        // 2 lands on 0.
        s.shop.prevScreen();
        Assert.Equal(2, s.shop.CurretScreen);
        s.shop.nextScreen();
        Assert.Equal(0, s.shop.CurretScreen);
        s.shop.nextScreen();
        s.shop.nextScreen();
        Assert.Equal(2, s.shop.CurretScreen);
        s.shop.nextScreen();
        Assert.Equal(0, s.shop.CurretScreen);
    }

    [Fact]
    public void BuyingWithExactlyThePriceLeavesNoStarsAndOwnsTheItemForGood()
    {
        var s = Open();
        // Exactly the price of rifle 1, to test the boundary at which buying is still allowed and
        // leaves zero.
        Config.stars = 10;
        Config.w1count = 1;
        s.shop.nextWeapon();
        // A frame must pass after the step, so that unlocked and the price belong to the new item
        // before it is bought.
        bed.Frames(1);
        Assert.False(s.shop.unlocked);
        Assert.Equal("10", s.price.text);
        s.shop.buyWeapon();
        Assert.Equal(0, Config.stars);
        // The default of -1 tells a stored zero from a value that was never written.
        Assert.Equal(0, Prefs.GetInt("stars", -1));
        Assert.Equal(1, Prefs.GetInt("w1buy1", 0));
        Assert.Equal(2, Config.w1count);
        Assert.Equal(2, Prefs.GetInt("w1count", 0));
        bed.Frames(1);
        Assert.True(s.shop.unlocked);
        Assert.Equal(1, s.shop.lastw1);

        // Not enough for the next one: nothing changes.
        s.shop.nextWeapon();
        bed.Frames(1);
        // Rifle 2 costs 20 and no stars are left, so the purchase must be refused without touching
        // the count or writing a key.
        s.shop.buyWeapon();
        Assert.Equal(0, Config.stars);
        Assert.False(Prefs.HasKey("w1buy2"));

        // The purchase comes back from the store the next time the shop is shown.
        bed.NewProcess();
        // Open builds its arrays anew with rifle 1 not owned, so it can come up unlocked here just
        // from what the purchase stored.
        var again = Open();
        again.shop.nextWeapon();
        bed.Frames(1);
        Assert.True(again.shop.unlocked);
    }

    [Fact]
    public void SteppingPastALockedItemKeepsTheLastOwnedOneAsTheOneConfirmed()
    {
        var s = Open();
        Config.stars = 100;
        s.shop.nextScreen();          // secondary
        s.shop.nextWeapon();
        bed.Frames(1);
        // Pistol 1 costs 5 of the 100 stars. After the next frame it is the last owned item that
        // lastw2 remembers.
        s.shop.buyWeapon();           // owns secondary 1
        bed.Frames(1);
        s.shop.nextWeapon();          // secondary 2, locked
        bed.Frames(1);
        Assert.False(s.shop.unlocked);
        Assert.Equal(1, s.shop.lastw2);
        // Pistol 2 is on show but locked, so confirming must take pistol 1. The primary weapon was
        // never changed and stays at 0.
        s.shop.okay();
        Assert.Equal(1, GameManager.sec);
        Assert.Equal(0, GameManager.prim);
        Assert.Equal(1, Prefs.GetInt("w2", -1));
        Assert.False(s.panel.activeSelf);
        Assert.True(s.menu.activeSelf);
    }

    [Fact]
    public void TheEquipAtRandomSwitchHidesOnALockedItemAndIsStoredOnConfirm()
    {
        var s = Open();
        // The first item is owned, so the switch shows and the buy button does not; the locked
        // item next to it turns both round.
        Assert.True(s.toggleGo.activeSelf);
        Assert.False(s.buy.activeSelf);
        s.shop.nextWeapon();
        bed.Frames(1);
        Assert.False(s.toggleGo.activeSelf);
        Assert.True(s.buy.activeSelf);
        Assert.True(s.lockImg.activeSelf);
        s.shop.prevWeapon();
        bed.Frames(1);
        Assert.True(s.toggleGo.activeSelf);
        s.toggle.isOn = true;
        s.shop.okay();
        Assert.Equal(1, Prefs.GetInt("randomEquip", 0));

        // Shown again next time, from the stored loadout.
        bed.NewProcess();
        new GameObject("GM").AddComponent<GameManager>();
        // The new shop gets a new Toggle that nobody switches on, so isOn being true comes from
        // the value okay stored before the restart.
        var again = Open();
        Assert.True(again.toggle.isOn);
    }

    [Fact]
    public void TheNameIsTheItemsInItsColourAndInThePlayersLanguage()
    {
        var s = Open();
        s.shop.nextWeapon();
        bed.Frames(1);
        Assert.Equal("Rifle1", s.name.text);
        Assert.Equal(new Color(0.25f, 1, 0), s.name.color);
        // The language changes while the shop is open, and one frame is enough to replace the name
        // without choosing the item again.
        LanguageManager.mLanguage = Language.Chinese;
        bed.Frames(1);
        Assert.Equal("武器1", s.name.text);
    }
}
