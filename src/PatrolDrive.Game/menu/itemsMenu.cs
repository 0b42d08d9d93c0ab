/*
 * Runs a weapon shop of three screens that share one code path: CurretScreen picks the matching
 * item array, index, owned flags and prices through small switch helpers. Opening reads ownership
 * from Prefs, then the equipped indices from GameManager, then shows the current screen, and each
 * step relies on the one before. The buttons change the index, the screen or the ownership, and
 * the next Update turns that state into name, price, lock and toggle. That same pass records the
 * last owned item seen on each screen, which okay hands to GameManager for saving.
 */
using System.Globalization;
using System.Numerics;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.Storage;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game;

/// <summary>
/// The weapons shop: three screens (primary, secondary, melee), each stepping through its items one at a time as
/// a slowly turning model with its name in its colour. An owned item can be equipped; a locked one shows its price
/// and can be bought with stars. Confirming stores the equipped item of each screen and the equip-at-random option.
/// Sits on the shop's screen: it runs while the shop is shown.
/// </summary>
public sealed class itemsMenu : Behaviour
{
    public bool useColors = true;
    /// <summary>
    /// Tints the unlock image with the name label's current colour, so with useColors off it takes
    /// whatever colour the label already has.
    /// </summary>
    public bool colorsUnlock = true;
    /// <summary>
    /// Owned flags per screen, indexed like the weapon arrays; loadWeapons resizes them to match
    /// before reading the store.
    /// </summary>
    public bool[] w1buy = Array.Empty<bool>(), w2buy = Array.Empty<bool>(), w3buy = Array.Empty<bool>();
    /// <summary>
    /// Prices in stars, indexed like the weapon arrays; an item past the end of its price array
    /// costs 0.
    /// </summary>
    public int[] pricew1 = Array.Empty<int>(), pricew2 = Array.Empty<int>(), pricew3 = Array.Empty<int>();
    public bool unlocked;
    public GameObject lockImg, buyImg, unlockImg;
    /// <summary>The price of the shown locked item.</summary>
    public Text priceStars;
    /// <summary>
    /// Written by screens() while the shown item is locked, and read by buyWeapon as the amount to
    /// charge.
    /// </summary>
    public int curPrice;
    public Image unlock;
    public GameObject prevSreenButton, nextScreenButton;
    public GameObject ITEMUI, MENUUI;
    /// <summary>
    /// The item being looked at on each screen. Browsing moves these freely; nothing is equipped
    /// until okay.
    /// </summary>
    public int prim, second, melee;
    public GameObject[] primaryWeapons = Array.Empty<GameObject>(), secondaryWeapons = Array.Empty<GameObject>(), meleeWeapons = Array.Empty<GameObject>();
    public GameObject primText, secondText, meleeText;
    public GameObject primO, secO, meleO;
    public Text nameWeapon;
    /// <summary>
    /// 0 is primary, 1 secondary, 2 melee. The text tables have exactly three rows, so the value
    /// must stay within 0 to 2.
    /// </summary>
    public int CurretScreen;
    public sfxPlay sfx;
    public AudioClip click;
    /// <summary>
    /// Running angle in degrees, shared by all items, so a newly shown item carries on from the
    /// angle of the previous one.
    /// </summary>
    public float rotY;
    /// <summary>
    /// Degrees per second: at 3 a full turn takes 120 seconds.
    /// </summary>
    public float speedRot = 3f;
    public Toggle randomEquip;
    public GameObject cardbox;
    /// <summary>
    /// True turns the shown item, false turns cardbox instead.
    /// </summary>
    public bool unboxed = true;
    public AudioClip buyed, cantBuy;
    public int lastw1, lastw2, lastw3;
    public MainMenu menu;

    // ---- this game's additions: the camera that looks at the turning item while the shop is shown
    public Camera shopCam, menuCam;

    // Names and prices as texts, made once: the per-frame pass only picks them.
    string[][] namesEn, namesZh, priceTexts;

    protected override void OnEnable()
    {
        // The menu camera goes off only when there is a shop camera to replace it.
        if (shopCam != null) { shopCam.enabled = true; if (menuCam != null) menuCam.enabled = false; }
        loadWeapons();
        // Set without notifying, so restoring the saved option does not count as the player
        // switching the toggle.
        if (randomEquip != null) randomEquip.SetIsOnWithoutNotify(GameManager.randomEquip);
        checkWeapons();
        checkScreen();
    }

    /// <summary>
    /// Gives the view back to the menu camera however the shop is closed, not only through okay.
    /// </summary>
    protected override void OnDisable()
    {
        if (shopCam != null) { shopCam.enabled = false; if (menuCam != null) menuCam.enabled = true; }
    }

    protected override void Update()
    {
        screens();
        checkRot();
    }

    // ------------------------------------------------------------------ buttons

    public void nextWeapon()
    {
        Click();
        Step(+1);
    }

    public void prevWeapon()
    {
        Click();
        Step(-1);
    }

    public void nextScreen()
    {
        Click();
        CurretScreen = CurretScreen >= 2 ? 0 : CurretScreen + 1;
        checkScreen();
    }

    public void prevScreen()
    {
        Click();
        CurretScreen = CurretScreen <= 0 ? 2 : CurretScreen - 1;
        checkScreen();
    }

    public void buyWeapon()
    {
        // An exact match is enough: 100 stars buy an item priced 100 and leave 0.
        if (Config.stars < curPrice)
        {
            if (sfx != null) sfx.play(cantBuy);
            return;
        }
        int index = IndexOf(CurretScreen);
        var owned = Owned(CurretScreen);
        if (index >= 0 && index < owned.Length) owned[index] = true;
        string n = (CurretScreen + 1).ToString(CultureInfo.InvariantCulture);
        // The key must match what loadWeapons looks for. The screen number counts from 1 and the
        // item from 0, so the fourth secondary weapon is stored as "w2buy3".
        Prefs.SetInt("w" + n + "buy" + index.ToString(CultureInfo.InvariantCulture), 1);
        // Incremented before it is read, so the stored count includes this purchase.
        int count = CurretScreen switch { 0 => ++Config.w1count, 1 => ++Config.w2count, _ => ++Config.w3count };
        Prefs.SetInt("w" + n + "count", count);
        Config.stars -= curPrice;
        Config.saveStars();
        if (sfx != null) sfx.play(buyed);
    }

    /// <summary>Confirms: the last owned item shown on each screen is equipped, with the equip-at-random option.</summary>
    public void okay()
    {
        Click();
        GameManager.prim = lastw1;
        GameManager.sec = lastw2;
        GameManager.mel = lastw3;
        GameManager.randomEquip = randomEquip != null && randomEquip.isOn;
        GameManager.saveWeapons();
        if (ITEMUI != null) ITEMUI.SetActive(false);
        if (MENUUI != null) MENUUI.SetActive(true);
    }

    // ------------------------------------------------------------------ steps

    /// <summary>Owned flags come back from the store each time the shop opens (they are only ever set).</summary>
    public void loadWeapons()
    {
        // The fitted array is assigned to the field first, so Load fills the very array the shop
        // goes on using. Flags already set in the scene data survive the resize.
        Load(w1buy = Fit(w1buy, primaryWeapons.Length), "w1buy");
        Load(w2buy = Fit(w2buy, secondaryWeapons.Length), "w2buy");
        Load(w3buy = Fit(w3buy, meleeWeapons.Length), "w3buy");
        MakeTexts();
    }

    /// <summary>
    /// Returns each screen to its equipped item, dropping any browsing left over from an earlier
    /// visit.
    /// </summary>
    public void checkWeapons()
    {
        prim = GameManager.prim;
        second = GameManager.sec;
        melee = GameManager.mel;
        ShowOnly(primaryWeapons, prim);
    }

    public void checkScreen()
    {
        bool p = CurretScreen == 0, s = CurretScreen == 1, m = CurretScreen == 2;
        if (primText != null) primText.SetActive(p);
        if (secondText != null) secondText.SetActive(s);
        if (meleeText != null) meleeText.SetActive(m);
        // Previous is hidden on the first screen and next on the last, so these two buttons do not
        // reach the wrap-round in nextScreen and prevScreen.
        if (prevSreenButton != null) prevSreenButton.SetActive(!p);
        if (nextScreenButton != null) nextScreenButton.SetActive(!m);
        if (primO != null) primO.SetActive(p);
        if (secO != null) secO.SetActive(s);
        if (meleO != null) meleO.SetActive(m);
        checkWPS();
    }

    /// <summary>Shows only the current screen's item.</summary>
    public void checkWPS() => ShowOnly(Items(CurretScreen), IndexOf(CurretScreen));

    /// <summary>The shown item's name, lock, price and toggle, and the item equipped on confirm.</summary>
    public void screens()
    {
        var items = Items(CurretScreen);
        int i = IndexOf(CurretScreen);
        // With no item to describe, the labels, buttons and recorded choice stay as they were.
        if (i < 0 || i >= items.Length || items[i] == null) return;
        if (namesEn == null) MakeTexts();
        if (nameWeapon != null)
        {
            nameWeapon.text = LanguageManager.mLanguage == Language.Chinese ? namesZh[CurretScreen][i] : namesEn[CurretScreen][i];
            if (useColors)
            {
                var id = items[i].GetComponent<IDObj>();
                if (id != null) nameWeapon.color = id.ColorObj;
            }
        }
        var owned = Owned(CurretScreen);
        if (i < owned.Length && owned[i])
        {
            unlocked = true;
            // Merely viewing an owned item makes it the one okay will equip. With items 0 and 2
            // owned, stepping from 0 to locked 1 keeps 0, and stepping on to 2 records 2.
            if (CurretScreen == 0) lastw1 = i; else if (CurretScreen == 1) lastw2 = i; else lastw3 = i;
        }
        else
        {
            unlocked = false;
            var prices = Prices(CurretScreen);
            curPrice = i < prices.Length ? prices[i] : 0;
        }
        if (randomEquip != null) randomEquip.gameObject.SetActive(unlocked);
        if (buyImg != null) buyImg.SetActive(!unlocked);
        if (lockImg != null) lockImg.SetActive(!unlocked);
        if (unlockImg != null) unlockImg.SetActive(!unlocked);
        if (!unlocked && priceStars != null) priceStars.text = priceTexts[CurretScreen][i];
        if (colorsUnlock && unlock != null && nameWeapon != null) unlock.color = nameWeapon.color;
    }

    /// <summary>Turns the shown item (or the box) slowly about the upright axis.</summary>
    public void checkRot()
    {
        rotY += Time.deltaTime * speedRot;
        GameObject turning = cardbox;
        if (unboxed)
        {
            var items = Items(CurretScreen);
            int i = IndexOf(CurretScreen);
            turning = i >= 0 && i < items.Length ? items[i] : null;
        }
        if (turning == null) return;
        var world = turning.transform.eulerAngles;
        turning.transform.localEulerAngles = new Vector3(world.X, rotY, world.Z);
    }

    // ------------------------------------------------------------------ helpers

    void Step(int by)
    {
        var items = Items(CurretScreen);
        if (items.Length == 0) return;
        int i = IndexOf(CurretScreen) + by;
        // Wraps at both ends: with five items, 4 + 1 gives 5 and becomes 0, while 0 - 1 gives -1
        // and becomes 4.
        if (i >= items.Length) i = 0;
        if (i < 0) i = items.Length - 1;
        if (CurretScreen == 0) prim = i; else if (CurretScreen == 1) second = i; else melee = i;
        ShowOnly(items, i);
    }

    GameObject[] Items(int screen) => screen switch { 0 => primaryWeapons, 1 => secondaryWeapons, _ => meleeWeapons };
    bool[] Owned(int screen) => screen switch { 0 => w1buy, 1 => w2buy, _ => w3buy };
    int[] Prices(int screen) => screen switch { 0 => pricew1, 1 => pricew2, _ => pricew3 };
    int IndexOf(int screen) => screen switch { 0 => prim, 1 => second, _ => melee };

    /// <summary>
    /// An index outside the array hides every item.
    /// </summary>
    static void ShowOnly(GameObject[] items, int index)
    {
        for (int i = 0; i < items.Length; i++)
            if (items[i] != null) items[i].SetActive(i == index);
    }

    static bool[] Fit(bool[] flags, int n)
    {
        if (flags.Length == n) return flags;
        var fitted = new bool[n];
        Array.Copy(flags, fitted, Math.Min(n, flags.Length));
        return fitted;
    }

    static void Load(bool[] owned, string prefix)
    {
        // The key's presence alone marks an item as owned; its value is not read.
        for (int i = 0; i < owned.Length; i++)
            if (Prefs.HasKey(prefix + i.ToString(CultureInfo.InvariantCulture))) owned[i] = true;
    }

    /// <summary>
    /// Every row is as long as its item array, so an index that passes the bounds check in
    /// screens() is valid here too. Changed names or prices appear once this runs again, at the
    /// next opening.
    /// </summary>
    void MakeTexts()
    {
        namesEn = new string[3][]; namesZh = new string[3][]; priceTexts = new string[3][];
        for (int s = 0; s < 3; s++)
        {
            var items = Items(s);
            var prices = Prices(s);
            namesEn[s] = new string[items.Length]; namesZh[s] = new string[items.Length]; priceTexts[s] = new string[items.Length];
            for (int i = 0; i < items.Length; i++)
            {
                var id = items[i] == null ? null : items[i].GetComponent<IDObj>();
                namesEn[s][i] = items[i] == null ? "" : items[i].name;
                // Falls back to the object's name when there is no IDObj or its Chinese name is
                // empty.
                namesZh[s][i] = id != null && id.nameZh.Length > 0 ? id.nameZh : namesEn[s][i];
                priceTexts[s][i] = (i < prices.Length ? prices[i] : 0).ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    void Click()
    {
        if (sfx != null) sfx.play(click);
    }
}
