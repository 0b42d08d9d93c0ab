/*
 * Holds wording only, with no logic: a Zh and an En member for each text, and the caller picks
 * one. Single texts are constants, while map names, story pages and tips are arrays whose two
 * languages are matched by index. An entry added, removed or moved in one language therefore needs
 * the same change in the other.
 */
namespace PatrolDrive.Content;

/// <summary>The interface texts of the game's scenes, each a Chinese and English pair.</summary>
public static class GameTexts
{
    /// <summary>
    /// As constants these are copied into the assemblies that use them, so a changed text reaches
    /// those only when they are rebuilt.
    /// </summary>
    public const string TitleZh = "巡逻警车", TitleEn = "PATROL DRIVE";
    public const string TaglineZh = "守护城市的每一条街道", TaglineEn = "Keep every street of the city safe";

    public const string PlayMap1Zh = "城市巡逻", PlayMap1En = "Play Map 1 · City";
    public const string PlayMap2Zh = "海滨小镇", PlayMap2En = "Play Map 2 · Coast";
    public const string StoryZh = "故事", StoryEn = "Story";
    public const string TestDriveZh = "试驾场", TestDriveEn = "Test drive";
    public const string NextZh = "下一页", NextEn = "Next";
    public const string StartZh = "开始巡逻", StartEn = "Start patrol";
    public const string BackZh = "返回", BackEn = "Back";
    public const string Map1NoteZh = "港口与高楼林立的市中心", Map1NoteEn = "Downtown towers and the harbour";
    public const string Map2NoteZh = "海滩、灯塔与山间公路", Map2NoteEn = "Beach, lighthouse, hill road";

    /// <summary>Stored in the short form; the text component shows it as "加载中".</summary>
    public const string LoadingZh = "加载", LoadingEn = "Loading";

    public const string PausedZh = "暂停", PausedEn = "Paused";
    public const string ResumeZh = "继续", ResumeEn = "Resume";
    public const string RestartZh = "重新开始", RestartEn = "Restart";
    public const string MenuZh = "主菜单", MenuEn = "Menu";

    public static readonly string[] MapNameZh = { "港湾城", "蓝湾小镇" };
    /// <summary>
    /// Index 0 goes with map 1, the city, and index 1 with map 2, the coast, so a map's name sits
    /// at its number minus one.
    /// </summary>
    public static readonly string[] MapNameEn = { "Harbour City", "Blue Bay" };

    /// <summary>Story captions; "*" starts a new line.</summary>
    public static readonly string[] StoryPagesZh =
    {
        "港湾城从不入睡。*夜复一夜，飙车党和盗车贼考验着这座城市的耐心。",
        "你是巡逻队最年轻的警员。*今天，队长把一辆崭新的巡逻车交到了你手中。",
        "一伙盗车贼正在港口作案。*沿着街道和海岸线追上他们！",
        "加满油，拉响警笛，守护街道的安全。*祝你好运，警官！",
    };

    /// <summary>
    /// Four pages, as in the Chinese array, each with one "*". Page 0 shows "Harbour City never
    /// sleeps." on its first line and the rest below.
    /// </summary>
    public static readonly string[] StoryPagesEn =
    {
        "Harbour City never sleeps.*Night after night, street racers and car thieves test its patience.",
        "You are the newest officer of the patrol division.*Today the captain hands you the keys to a brand-new patrol car.",
        "A gang is stealing cars down at the harbour.*Chase them through the streets and along the coast!",
        "Keep the tank full, the siren loud and the streets safe.*Good luck, officer!",
    };

    /// <summary>
    /// The prefix is part of each text, so whoever shows a tip adds none.
    /// </summary>
    public static readonly string[] TipsZh =
    {
        "提示：油量耗尽前记得加油。",
        "提示：按 Esc 可以暂停游戏。",
        "提示：在车库里可以为你的警车涂装。",
    };

    /// <summary>
    /// Same three tips in the same order as the Chinese ones: index 1 is the Esc tip in both.
    /// </summary>
    public static readonly string[] TipsEn =
    {
        "Tip: refuel before the tank runs dry.",
        "Tip: press Esc to pause the game.",
        "Tip: paint your patrol car in the garage.",
    };

    public const string SettingsZh = "设置", SettingsEn = "Settings";
    public const string QualityZh = "画质", QualityEn = "Quality";
    public const string QualityLowZh = "低", QualityLowEn = "Low";
    public const string QualityMediumZh = "中", QualityMediumEn = "Medium";
    public const string QualityHighZh = "高", QualityHighEn = "High";
    public const string RenderScaleZh = "3D 分辨率", RenderScaleEn = "3D resolution";
    public const string FullScreenZh = "全屏", FullScreenEn = "Full screen";
    public const string MusicVolumeZh = "音乐", MusicVolumeEn = "Music";
    public const string SoundVolumeZh = "音量", SoundVolumeEn = "Sound";
}
