namespace PatrolDrive.Game;

/// <summary>A copy of the channel settings, handed to whoever asked for them.</summary>
public sealed record ChannelObj
{
    public Channel initChannel { get; set; }
    /// <summary>The support e-mail address.</summary>
    public string mail { get; set; } = "";
    public bool moreGames { get; set; }
    public bool ysclBtn { get; set; }
    public bool showMail { get; set; }
    public bool showAdIcon { get; set; }
    public bool showLogout { get; set; }
    public Platform platform { get; set; } = Platform.Null;

    public override string ToString()
        => $"ChannelObj {{ initChannel = {initChannel}, mail = \"{ChannelJson.ForLog(mail, 80)}\", moreGames = {moreGames}, ysclBtn = {ysclBtn}, "
         + $"showMail = {showMail}, showAdIcon = {showAdIcon}, showLogout = {showLogout}, platform = {platform} }}";
}
