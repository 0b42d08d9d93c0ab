/*
 * Holds the wording of the host's panels as Zh and En members side by side; nothing here picks a
 * language, so the caller does. Messages of the numbered offers sit in arrays indexed by offer
 * type, and single messages are constants. The six arrays run in parallel: one index has to mean
 * the same offer in the prompt, failure and success tables of both languages, so a new offer type
 * needs an entry in each.
 */
namespace PatrolDrive.Content;

/// <summary>The texts of the host's panels, the paid assists, fuel, pause, exit and water, in Chinese and English.</summary>
public static class HostTexts
{
    // The offers of the map, by type number (1 refuel, 2 collision, 3 reset, 4 view); index 0 is unused.
    public static readonly string[] PromptZh = { "", "燃料已耗尽是否进行加油?", "警车碰撞次数过多已损坏，是否重置车辆?", "是否重置警车状态?", "是否切换游玩视角?" };
    /// <summary>
    /// Read with the same type number as the Chinese table: PromptEn[1] is the refuel question and
    /// PromptEn[4] the change of view.
    /// </summary>
    public static readonly string[] PromptEn =
    {
        "", "Is refueling necessary when the fuel is depleted?",
        "The vehicle has been damaged due to excessive collisions. Do you want to reset the vehicle?",
        "The vehicle has been damaged due to excessive collisions. Do you want to reset the vehicle?",
        "Do you want to switch the game perspective?",
    };
    /// <summary>
    /// Refusals for a video that was not watched to its end. The empty entry at index 0 lets the
    /// type number be used directly, without subtracting one.
    /// </summary>
    public static readonly string[] FailZh = { "", "观看完整视频才能补充燃料!", "观看完整视频才能重置!", "观看完整视频才能重置!", "观看完整视频才能切换游戏视角!" };
    public static readonly string[] FailEn =
    {
        "", "To refuel, watch the complete video!", "To reset, watch the complete video!", "To reset, watch the complete video!",
        "To switch game perspectives, watch the complete video!",
    };
    /// <summary>
    /// Messages for an offer that was granted, again by type number: DoneZh[4] reports the changed
    /// view.
    /// </summary>
    public static readonly string[] DoneZh = { "", "开始进行燃料补充!", "重置警车状态成功!", "重置警车状态成功!", "切换游戏视角成功!" };
    public static readonly string[] DoneEn =
    {
        "", "Start refueling!", "Successfully reset the police car status!", "Successfully reset the police car status!",
        "Successfully switched game perspective!",
    };
    /// <summary>
    /// Unlocking a car has no type number in the tables above, so its failure and success messages
    /// are separate constants.
    /// </summary>
    public const string UnlockFailZh = "观看完整视频才能解锁!", UnlockFailEn = "To unlock, watch the complete video!";
    public const string UnlockDoneZh = "成功解锁新的警车!", UnlockDoneEn = "Successfully unlocked new police car!";

    /// <summary>
    /// The frame around an offer: title, the two answers and the note are the same for any type,
    /// while the question comes from the prompt tables.
    /// </summary>
    public const string OfferTitleZh = "奖励视频", OfferTitleEn = "Rewarded video";
    public const string WatchZh = "看视频", WatchEn = "Watch video";
    public const string NoZh = "不用了", NoEn = "No thanks";
    public const string OfferNoteZh = "观看一段短视频即可获得帮助", OfferNoteEn = "Watch a short video to get this help";

    public const string FuelZh = "燃料", FuelEn = "FUEL";
    public const string RefuelTitleZh = "加油中", RefuelTitleEn = "Refuelling";
    public const string RefuelFillingZh = "正在加油，请稍候…", RefuelFillingEn = "Filling the tank, please wait…";
    public const string GoZh = "出发!", GoEn = "Drive on!";
    public const string LoadingZh = "加载中…", LoadingEn = "Loading…";

    public const string GarageZh = "车库", GarageEn = "Garage";

    /// <summary>
    /// The note speaks of the car being brought back to its start, while the button text offers to
    /// play the whole map again.
    /// </summary>
    public const string DrownTitleZh = "警车掉进海里了!", DrownTitleEn = "The patrol car went into the sea!";
    public const string DrownNoteZh = "正在把警车送回起点…", DrownNoteEn = "Bringing the car back to its start…";
    public const string DrownRestartZh = "重新开始本地图", DrownRestartEn = "Play the map again";

    public const string PreCloseTitleZh = "要离开了吗?", PreCloseTitleEn = "Leaving already?";
    public const string PreCloseNoteZh = "喜欢这款游戏就给个好评吧!", PreCloseNoteEn = "If you enjoy the game, a rating helps a lot!";
    public const string QuitZh = "退出游戏", QuitEn = "Quit game";
    public const string RateZh = "去评分", RateEn = "Rate it";
    public const string BackToMenuZh = "返回", BackToMenuEn = "Back";

    /// <summary>
    /// The note promises that progress is already saved, so saving has to happen before this panel
    /// shows.
    /// </summary>
    public const string ExitTitleZh = "退出游戏?", ExitTitleEn = "Quit the game?";
    public const string ExitNoteZh = "你的进度已经保存。", ExitNoteEn = "Your progress is saved.";
    public const string ExitYesZh = "退出", ExitYesEn = "Quit";
    public const string StayZh = "继续玩", StayEn = "Keep playing";

    public const string LogoutTitleZh = "退出登录?", LogoutTitleEn = "Log out?";
    public const string LogoutNoteZh = "退出当前账号后可以重新登录。", LogoutNoteEn = "You can log in again afterwards.";
    public const string LogoutYesZh = "退出登录", LogoutYesEn = "Log out";
    public const string CancelZh = "取消", CancelEn = "Cancel";

    public const string PrivacyZh = "隐私政策", PrivacyEn = "Privacy";
    public const string MoreGamesZh = "更多游戏", MoreGamesEn = "More games";
    public const string LogoutZh = "注销", LogoutEn = "Log out";
}
