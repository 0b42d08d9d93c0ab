/*
 * Wording of the pursuit mission from briefing to result, as Zh and En constants that the caller
 * chooses between.
 */
namespace PatrolDrive.Content;

/// <summary>The texts of the traffic and the pursuit mission (Chinese, English).</summary>
public static class TrafficTexts
{
    public const string PursuitZh = "追捕任务", PursuitEn = "Pursuit";
    public const string PursuitNoteZh = "拦下逃跑的车", PursuitNoteEn = "Stop the getaway car";
    public const string BriefZh = "追上黑色逃逸车辆：把它逼停或撞停！", BriefEn = "Catch the black getaway car: box it in or ram it to a stop!";
    public const string DistanceZh = "距离", DistanceEn = "Distance";
    public const string WonZh = "抓到了！", WonEn = "Caught!";
    /// <summary>
    /// Left open at the end for the star count; the English text carries its own trailing space,
    /// which the full-width Chinese colon does not need.
    /// </summary>
    public const string WonNoteZh = "逃犯落网。奖励星星：", WonNoteEn = "The suspect is in custody. Stars earned: ";
    public const string LostZh = "让它跑了", LostEn = "It got away";
    /// <summary>
    /// The 300 m is plain text and does not follow the distance the mission really uses.
    /// </summary>
    public const string LostFarZh = "逃逸车辆已经甩开你 300 米。", LostFarEn = "The getaway car got 300 m ahead of you.";
    public const string LostTimeZh = "时间到了。", LostTimeEn = "Time is up.";
    public const string RetryZh = "再试一次", RetryEn = "Try again";
    public const string MenuZh = "菜单", MenuEn = "Menu";
}
