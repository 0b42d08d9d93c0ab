using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game;

/// <summary>Shows a pickup message ("Pick Up Coin" and its kin) as a copy of a template text.</summary>
public sealed class PickUpManager : Behaviour
{
    public static readonly string[] Messages = { "Pick Up Ammo", "Pick Up Health", "Pick Up Coin" };
    public static readonly string[] MessagesZh = { "拾取弹药", "拾取血包", "拾取星星" };

    /// <summary>The template: an inactive object with a text.</summary>
    public GameObject textPick;

    /// <summary>0 ammo, 1 health, 2 coin; any other id shows nothing. The copy is returned (or null).</summary>
    public GameObject showPick(int id)
    {
        if (id < 0 || id >= Messages.Length) return null;
        if (textPick == null) { Log.Warning("PickUpManager: no message template is set"); return null; }
        var t = textPick.transform;
        var copy = Instantiate(textPick, t.parent);
        copy.transform.position = t.position;
        copy.transform.rotation = t.rotation;
        copy.transform.localScale = t.localScale;
        var text = copy.GetComponent<Text>() ?? copy.GetComponentInChildren<Text>();
        if (text != null)
            text.text = LanguageManager.mLanguage == Language.Chinese ? MessagesZh[id] : Messages[id];
        copy.SetActive(true);
        return copy;
    }
}
