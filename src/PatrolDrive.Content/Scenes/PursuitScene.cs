/*
 * Builds the pursuit mission's scene in one pass. Build lays the city map, adds the mission flag,
 * places the getaway car on a traffic lane and then makes the screen. The map has to come first,
 * because the later steps find its objects by name ("CarSpawner", "Traffic") and read its spawn
 * point. The getaway car's Rigidbody and the spawner then pass to Hud, which hands them with its
 * widgets to a PursuitMission component.
 */
using System.Numerics;
using PatrolDrive.Content.Maps;
using PatrolDrive.Content.Textures;
using PatrolDrive.Content.Traffic;
using PatrolDrive.Content.Ui;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.UI;
using PatrolDrive.Game;

namespace PatrolDrive.Content.Scenes;

/// <summary>
/// Scene 7: the pursuit mission on the city map. The map with its traffic as scene 3 has it, the mission flag
/// (<see cref="SetTrafic"/>), a getaway car on the lanes ahead of the police car, and the chase's screen: the
/// distance bar, the clock and the result card.
/// </summary>
public static class PursuitScene
{
    /// <summary>
    /// The menu's launcher and the mission's retryScene both take this number, so changing it moves
    /// both.
    /// </summary>
    public const int BuildIndex = 7;
    public const string Name = "Pursuit";
    /// <summary>How far ahead of the police car the getaway car starts, metres.</summary>
    public const float Lead = 45f;

    public static void Build(Scene scene)
    {
        var map = MapLibrary.City();
        MapScene.Build(scene, map, 1);
        new GameObject("Mission").AddComponent<SetTrafic>(t => t.disableTraffic = false);

        var spawner = GameObject.Find("CarSpawner")?.GetComponent<SelectCar>();
        // Turning +z by the spawn yaw gives the direction the police car faces. With yaw 0 and a
        // spawn at the origin, the start is (0, 0, 45).
        var start = map.SpawnPosition + Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0, map.SpawnYaw, 0)) * Lead;
        var getaway = PlaceGetaway(start, Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0, map.SpawnYaw, 0)));
        Hud(spawner, getaway);
    }

    /// <summary>The getaway car on the network's point nearest <paramref name="at"/> whose way runs along <paramref name="heading"/>.</summary>
    static Rigidbody PlaceGetaway(Vector3 at, Vector3 heading)
    {
        // If either object is missing this is null, the search is skipped and the fallback below
        // applies.
        var ways = GameObject.Find("Traffic")?.transform.Find("Ways");
        Waypoints_Holder bestWay = null; int bestIndex = 0; float bestD = float.MaxValue;
        if (ways != null)
            for (int k = 0; k < ways.childCount; k++)
            {
                var way = ways.GetChild(k).gameObject.GetComponent<Waypoints_Holder>();
                if (way == null) continue;
                // Stops one short of the end, so the chosen point has another after it to drive
                // to. A way with fewer than two points offers none.
                for (int i = 0; i + 1 < way.waypoints.Count; i++)
                {
                    var p = way.waypoints[i].transform;
                    // Both directions have length 1, so the dot product is the cosine of the angle
                    // between them. A lane 20 degrees off gives 0.94 and stays; one 30 degrees off
                    // gives 0.87 and is skipped, as are crossing (0) and oncoming (-1) lanes.
                    if (Vector3.Dot(p.forward, heading) < 0.9f) continue;
                    // Squared distances rank the points as true ones would, without a square root.
                    // On a tie the first point found stays.
                    float d = Vector3.DistanceSquared(p.position, at);
                    if (d < bestD) { bestD = d; bestWay = way; bestIndex = i; }
                }
            }
        var point = bestWay != null ? bestWay.waypoints[bestIndex].transform : null;
        var pos = point != null ? point.position : at;
        var rot = point != null ? point.rotation : Mathx.LookRotation(heading);
        if (point == null) Log.Warning("pursuit: the map has no traffic lanes; the getaway car starts off the network");
        var car = EngineObject.Instantiate(CivilianCars.Getaway(), pos + new Vector3(0, 0.4f, 0), rot);
        var driver = car.GetComponent<TrafficCar>();
        // The driver is told the way and the point it stands on, so its route agrees with its
        // position. Off the network it keeps the prefab's own values.
        if (driver != null && bestWay != null) { driver.wayHolder = bestWay; driver.CurrentWayPoint = bestIndex; }
        return car.GetComponent<Rigidbody>();
    }

    static void Hud(SelectCar spawner, Rigidbody getaway)
    {
        var canvas = UiKit.Canvas("PursuitCanvas", 11);
        var root = canvas.transform;
        // Below the row of buttons at the top right.
        var top = UiKit.Panel(root, "DistanceCard", UiKit.Top, new Vector2(0, -140), new Vector2(520, 74), 0.7f);
        // The card takes no pointer hits, so it can't block touches meant for what lies under it.
        top.GetComponent<Image>().raycastTarget = false;
        var title = UiKit.Element(top.transform, "Title", UiKit.TopLeft, new Vector2(16, -8), new Vector2(200, 26), new Vector2(0, 1));
        UiKit.SetLabel(title, TrafficTexts.DistanceZh, TrafficTexts.DistanceEn, 20, Color.white, TextAnchor.MiddleLeft);
        var back = UiKit.Element(top.transform, "BarBack", UiKit.Centre, new Vector2(0, -12), new Vector2(480, 18));
        UiKit.AddImage(back, null, new Color(0f, 0f, 0f, 0.5f));
        var fillGo = UiKit.Element(back.transform, "Bar", UiKit.Centre, Vector2.Zero, new Vector2(480, 18));
        var fill = UiKit.AddImage(fillGo, null, UiKit.Red);
        // As a horizontal fill, fillAmount is the share of the width drawn: 0.5 shows 240 of the
        // 480 units. It starts empty and is handed to the mission below.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        var metres = Dynamic(top.transform, "Metres", UiKit.TopRight, new Vector2(-16, -8), new Vector2(160, 26), 20, TextAnchor.MiddleRight);
        var clock = Dynamic(root, "Clock", UiKit.Top, new Vector2(0, -202), new Vector2(200, 40), 30, TextAnchor.MiddleCenter);
        var brief = UiKit.Element(root, "Brief", UiKit.Top, new Vector2(0, -246), new Vector2(900, 40));
        UiKit.SetLabel(brief, TrafficTexts.BriefZh, TrafficTexts.BriefEn, 24, UiKit.Amber);
        brief.AddComponent<DestroyTime>(d => d.time = 6f);

        // Made before the result panel because the panel's buttons need it as their target; its
        // fields are filled at the end, once the widgets exist.
        var mission = new GameObject("PursuitMission").AddComponent<PursuitMission>();
        var panel = UiKit.Fill(root, "ResultPanel");
        UiKit.Backdrop(panel.transform, "Backdrop", new Color(0.03f, 0.05f, 0.1f, 0.55f));
        var card = UiKit.Panel(panel.transform, "Card", UiKit.Centre, new Vector2(0, 0), new Vector2(520, 320));
        card.GetComponent<Image>().raycastTarget = false;
        // Won, LostFar and LostTime share one position and would overlap if shown together. Each
        // carries its second line as a child, so hiding a verdict hides that line too.
        var won = UiKit.Element(panel.transform, "Won", UiKit.Centre, new Vector2(0, 90), new Vector2(500, 60));
        UiKit.SetLabel(won, TrafficTexts.WonZh, TrafficTexts.WonEn, 44, UiKit.Amber);
        var stars = Dynamic(won.transform, "Stars", UiKit.Centre, new Vector2(0, -60), new Vector2(620, 40), 22, TextAnchor.MiddleCenter);
        var lostFar = UiKit.Element(panel.transform, "LostFar", UiKit.Centre, new Vector2(0, 90), new Vector2(500, 60));
        UiKit.SetLabel(lostFar, TrafficTexts.LostZh, TrafficTexts.LostEn, 44, Color.white);
        UiKit.SetLabel(UiKit.Element(lostFar.transform, "Why", UiKit.Centre, new Vector2(0, -60), new Vector2(620, 40)), TrafficTexts.LostFarZh, TrafficTexts.LostFarEn, 22, Color.white);
        var lostTime = UiKit.Element(panel.transform, "LostTime", UiKit.Centre, new Vector2(0, 90), new Vector2(500, 60));
        UiKit.SetLabel(lostTime, TrafficTexts.LostZh, TrafficTexts.LostEn, 44, Color.white);
        UiKit.SetLabel(UiKit.Element(lostTime.transform, "Why", UiKit.Centre, new Vector2(0, -60), new Vector2(620, 40)), TrafficTexts.LostTimeZh, TrafficTexts.LostTimeEn, 22, Color.white);
        // Retry and GoMenu are bound by name. Centres 240 apart and widths of 200 leave 40 units
        // between the buttons.
        UiKit.Button(panel.transform, "RetryButton", TrafficTexts.RetryZh, TrafficTexts.RetryEn, UiKit.Centre, new Vector2(-120, -90), new Vector2(200, 64), UiKit.Police, mission, nameof(PursuitMission.Retry));
        UiKit.Button(panel.transform, "MenuButton", TrafficTexts.MenuZh, TrafficTexts.MenuEn, UiKit.Centre, new Vector2(120, -90), new Vector2(200, 64), UiKit.Amber, mission, nameof(PursuitMission.GoMenu), 26, UiKit.Ink);

        mission.spawner = spawner;
        mission.getaway = getaway;
        mission.distanceBar = fill;
        mission.distanceLabel = metres;
        mission.timeLabel = clock;
        mission.resultPanel = panel;
        mission.wonText = won;
        mission.lostFarText = lostFar;
        mission.lostTimeText = lostTime;
        mission.starsLabel = stars;
        // The prefix is one string, picked from the language at build time, while the SetLabel
        // calls are given both languages.
        mission.starsPrefix = LanguageManager.mLanguage == Language.Chinese ? TrafficTexts.WonNoteZh : TrafficTexts.WonNoteEn;
        mission.retryScene = BuildIndex;
        if (Driving.DrivingOptions.Autodrive) mission.gameObject.AddComponent<PursuitAutodrive>(a => a.mission = mission);
        mission.menuScene = GameContent.LoadingBack;
    }

    /// <summary>
    /// Makes a text with style but no content, for values that change during play. Fixed wording
    /// goes through UiKit.SetLabel instead, which takes a Chinese and an English string.
    /// </summary>
    static Text Dynamic(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, int fontSize, TextAnchor align)
    {
        var go = UiKit.Element(parent, name, anchor, pos, size);
        return go.AddComponent<Text>(t =>
        {
            t.fontSize = fontSize; t.color = Color.white; t.alignment = align; t.raycastTarget = false; t.fontStyle = FontStyle.Bold;
            t.effect = TextEffect.Shadow; t.effectColor = new Color(0, 0, 0, 0.45f); t.effectDistance = new Vector2(1.5f, -1.5f);
        });
    }
}
