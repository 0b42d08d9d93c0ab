using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game;

/// <summary>
/// Shows the privacy-policy, more-games and log-out buttons and the support e-mail line as the channel allows.
/// It asks the host for the channel at its first frame; until the answer the buttons keep their scene state.
/// </summary>
public sealed class AdShowView : Behaviour
{
    public Button policyButton, moreButton, resButton;
    public Text emailText;

    protected override void Start()
    {
        // The receiver must be there to take the answer.
        ClientIdeMessage.Ensure();
        AdShow.RequestChannel(Apply);
    }

    /// <summary>Applies channel settings to the buttons and the e-mail line.</summary>
    public void Apply(ChannelObj channel)
    {
        if (this == null) return;
        Show(policyButton, channel.ysclBtn);
        Show(moreButton, channel.moreGames);
        Show(resButton, channel.showLogout);
        if (emailText != null)
        {
            emailText.gameObject.SetActive(channel.showMail);
            emailText.text = (LanguageManager.mLanguage == Language.Chinese ? "客服邮箱:" : "Email:") + channel.mail;
        }
    }

    static void Show(Button b, bool on)
    {
        if (b != null) b.gameObject.SetActive(on);
    }

    public void OnClickPolicyButton() => AdShow.AdYscl();
    public void OnClickMoreButton() => AdShow.AdMore();
}
