/*
 * Holds the texts of the notice, title menu, officer choice, briefing, garage, map choice, unlock
 * offer and weapons shop. Each text is a Zh and En pair, and the caller picks the language. Most
 * are constants; the difficulty names are arrays read by index, and the car prompts are methods
 * because they contain a number. Some texts quote others, so a renamed button or map may need a
 * change in more than one place.
 */
namespace PatrolDrive.Content;

/// <summary>The menu's, the garage's and the weapons shop's texts, Chinese and English.</summary>
public static class MenuTexts
{
    // The one-time notice.
    public const string NoticeTitleZh = "个性化与隐私", NoticeTitleEn = "Personalisation and privacy";
    /// <summary>
    /// This is a statement to the player about what is stored and where, so it has to stay true
    /// when saving or adverts change.
    /// </summary>
    public const string NoticeBodyZh = "本游戏只在本机保存你的进度和设置，不收集任何个人信息。广告与奖励视频由宿主应用提供，可能根据你的设备进行个性化。",
        NoticeBodyEn = "The game keeps your progress and settings on this computer only and collects nothing about you. Adverts and reward videos come from the host application and may be personalised for your device.";
    public const string ContinueZh = "继续", ContinueEn = "Continue";

    // The title menu.
    public const string PlayZh = "开始巡逻", PlayEn = "Play";
    public const string StoryZh = "故事", StoryEn = "Story";
    public const string ShopZh = "武器商店", ShopEn = "Weapons shop";
    public const string TestDriveZh = "试驾场", TestDriveEn = "Test drive";
    public const string QuitZh = "退出", QuitEn = "Quit";

    // The character choice.
    public const string ChooseOfficerZh = "选择你的警员", ChooseOfficerEn = "Choose your officer";
    public const string ManZh = "男警官", ManEn = "Male officer";
    public const string WomanZh = "女警官", WomanEn = "Female officer";
    public const string BackZh = "返回", BackEn = "Back";

    // The briefing with the difficulty buttons.
    public const string BriefingTitleZh = "今日任务简报", BriefingTitleEn = "Today's briefing";
    /// <summary>
    /// Repeats the label of the choose-map button and both map names word for word; rename them
    /// here too when those constants change. It ends in a colon because the difficulty buttons
    /// follow.
    /// </summary>
    public const string BriefingZh = "港口城和蓝湾的街道需要巡逻。走到一辆警车旁，选好车后按“选择地图”。先选择难度：",
        BriefingEn = "The streets of Harbour City and Blue Bay need a patrol. Walk up to a police car, then press \"Choose map\". First pick the difficulty:";
    /// <summary>
    /// Ordered from easiest to hardest, and the position is the difficulty's index: 0 is easy, 3 is
    /// impossible. Both arrays need the same order and length.
    /// </summary>
    public static readonly string[] DifficultyZh = { "简单", "普通", "困难", "不可能" };
    public static readonly string[] DifficultyEn = { "Easy", "Normal", "Hard", "Impossible" };

    // The garage.
    public const string ChooseMapZh = "选择地图", ChooseMapEn = "Choose map";
    public const string WalkHintZh = "WASD / 方向键 / 摇杆 走动，Shift 奔跑，空格 跳跃", WalkHintEn = "WASD / arrows / stick to walk, Shift to run, Space to jump";
    public const string SprintZh = "跑", SprintEn = "Run";
    public const string JumpZh = "跳", JumpEn = "Jump";
    /// <summary>The prompt beside a car, one per car.</summary>
    public static string CarPromptZh(int car) => $"警车 {car + 1} 号 — 已选中";
    /// <summary>
    /// The car index counts from zero but the player sees numbers from one, so car 0 reads "Patrol
    /// car 1 — selected".
    /// </summary>
    public static string CarPromptEn(int car) => $"Patrol car {car + 1} — selected";
    /// <summary>
    /// The same message without a number, for use where no car index is given.
    /// </summary>
    public const string CarPromptGenericZh = "已选中这辆警车", CarPromptGenericEn = "This patrol car is yours";
    public const string HighScoreNoteZh = "最高分", HighScoreNoteEn = "High score";

    // The map choice.
    public const string MapChoiceTitleZh = "选择巡逻区域", MapChoiceTitleEn = "Choose your beat";
    /// <summary>
    /// Both names also appear inside the briefing text.
    /// </summary>
    public const string Map1Zh = "港口城", Map1En = "Harbour City";
    public const string Map2Zh = "蓝湾", Map2En = "Blue Bay";
    public const string Map1NoteZh = "街区、港口和警察总部", Map1NoteEn = "Blocks, the harbour and headquarters";
    public const string Map2NoteZh = "海边小镇和山路", Map2NoteEn = "A seaside town and a hill road";

    // The unlock offer.
    public const string UnlockTitleZh = "这辆警车还未解锁", UnlockTitleEn = "This patrol car is locked";
    /// <summary>
    /// Promises a lasting unlock, so the unlocked state has to be kept between runs.
    /// </summary>
    public const string UnlockBodyZh = "看完一段视频即可永久解锁这辆警车。", UnlockBodyEn = "Watch a short video to unlock this car for good.";
    public const string UnlockYesZh = "观看视频", UnlockYesEn = "Watch video";
    public const string UnlockNoZh = "以后再说", UnlockNoEn = "Not now";

    // The weapons shop.
    public const string PrimaryZh = "主武器", PrimaryEn = "Primary";
    public const string SecondaryZh = "副武器", SecondaryEn = "Secondary";
    public const string MeleeZh = "近战", MeleeEn = "Melee";
    public const string BuyZh = "购买", BuyEn = "Buy";
    public const string LockedZh = "未拥有", LockedEn = "Locked";
    public const string RandomEquipZh = "随机装备", RandomEquipEn = "Equip at random";
    public const string ConfirmZh = "确认", ConfirmEn = "Confirm";
    public const string StarsZh = "星星", StarsEn = "Stars";
}
