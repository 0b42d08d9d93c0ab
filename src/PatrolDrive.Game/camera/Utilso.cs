using System.Globalization;
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.UI;
using EngineLog = PatrolDrive.Engine.Core.Log;

namespace PatrolDrive.Game;

/// <summary>
/// Small stateless helpers shared by the camera code and any other component: time-stamped log lines, coin
/// flips, renderer switches, the quality pick, an outlined GUI label, angle wrapping and the "follow" steps
/// that move a value a little toward its target each frame.
/// </summary>
public static class Utilso
{
    // Below this gap the divided follow steps stop, so a followed value settles instead of creeping forever.
    const float FollowDeadZone = 0.001f;

    // ---------------------------------------------------------------- log lines

    public static void Log(string msg) => EngineLog.Info(Stamp() + msg);
    public static void Log(float msg) => EngineLog.Info(Stamp() + msg.ToString(CultureInfo.InvariantCulture));
    public static void Log(bool msg) => EngineLog.Info(Stamp() + (msg ? "True" : "False"));

    static string Stamp()
    {
        float t = Runtime.Current != null ? Time.time : 0f;
        return t.ToString(CultureInfo.InvariantCulture) + " : ";
    }

    // ---------------------------------------------------------------- random

    /// <summary>Uniform integer in [0, max).</summary>
    public static int nbRandom(int max) => Rng.Range(0, max);

    public static bool nbRandomIf() => Rng.Range(0, 2) == 1;

    /// <summary>+1 or −1 with even odds.</summary>
    public static int nbRandomSens() => Rng.Range(0, 2) == 1 ? 1 : -1;

    // ---------------------------------------------------------------- renderers

    /// <summary>Switches the renderers of the direct children of <paramref name="obj"/>.</summary>
    public static void rendererEnable(GameObject obj, bool enable)
    {
        if (obj == null) { EngineLog.Warning("Utilso.rendererEnable: no object given"); return; }
        var t = obj.transform;
        for (int i = 0; i < t.childCount; i++) SetRenderer(t.GetChild(i), enable);
    }

    /// <summary>Switches the renderers of the grandchildren of <paramref name="obj"/>.</summary>
    public static void rendererLevel2Enable(GameObject obj, bool enable)
    {
        if (obj == null) { EngineLog.Warning("Utilso.rendererLevel2Enable: no object given"); return; }
        var t = obj.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            for (int j = 0; j < child.childCount; j++) SetRenderer(child.GetChild(j), enable);
        }
    }

    static void SetRenderer(Transform t, bool enable)
    {
        var r = t.gameObject.GetComponent<Renderer>();
        if (r != null) r.enabled = enable;
    }

    // ---------------------------------------------------------------- quality

    /// <summary>x for the low quality level (−1), y for the middle one (0), z for any other.</summary>
    public static float QualityToV3(Vector3 v) => Config.Quality switch
    {
        -1 => v.X,
        0 => v.Y,
        _ => v.Z,
    };

    // ---------------------------------------------------------------- GUI

    /// <summary>
    /// Draws <paramref name="msg"/> with an outline: eight copies in <paramref name="colorOut"/> around the
    /// label (skipped when <paramref name="lowFps"/>), then the label itself in <paramref name="colorIn"/>.
    /// </summary>
    public static void drawOutline(string style, string msg, Rect position, Color colorIn, Color colorOut, int outlineSize, bool lowFps)
    {
        var s = GUI.skin.GetStyle(style);
        if (!lowFps)
        {
            s.normal.textColor = colorOut;
            float x = position.x, y = position.y, w = position.width, h = position.height;
            GUI.Label(new Rect(x - 1, y - 1, w, h), msg, s);
            GUI.Label(new Rect(x + 1, y - 1, w, h), msg, s);
            GUI.Label(new Rect(x + 1, y + 1, w, h), msg, s);
            GUI.Label(new Rect(x - 1, y + 1, w, h), msg, s);
            GUI.Label(new Rect(x - outlineSize, y, w, h), msg, s);
            GUI.Label(new Rect(x + outlineSize, y, w, h), msg, s);
            GUI.Label(new Rect(x, y - outlineSize, w, h), msg, s);
            GUI.Label(new Rect(x, y + outlineSize, w, h), msg, s);
        }
        s.normal.textColor = colorIn;
        GUI.Label(position, msg, s);
    }

    // ---------------------------------------------------------------- angles

    /// <summary>
    /// Re-expresses the Euler angles <paramref name="pos2"/> relative to <paramref name="pos"/>, per component:
    /// with <paramref name="shortAngle"/> along the shorter turn, otherwise along the longer one.
    /// </summary>
    public static Vector3 normalizeAngle(Vector3 pos, Vector3 pos2, bool shortAngle)
        => new(NormalizeComponent(pos.X, pos2.X, shortAngle),
               NormalizeComponent(pos.Y, pos2.Y, shortAngle),
               NormalizeComponent(pos.Z, pos2.Z, shortAngle));

    static float NormalizeComponent(float from, float to, bool shortAngle)
    {
        float d = to - from;
        if (shortAngle)
        {
            if (MathF.Abs(d) > 180f) to += d < 0f ? 360f : -360f;
        }
        else if (MathF.Abs(d) < 180f && d != 0f) to += 360f;
        return to;
    }

    /// <summary>One wrap into [−180, 180]: 540 gives 180, the bounds stay as they are.</summary>
    public static float Angle180(float angle)
    {
        if (angle > 180f) return angle - 360f;
        if (angle < -180f) return angle + 360f;
        return angle;
    }

    /// <summary>True when x lies within <paramref name="end"/> of <paramref name="start"/>, bounds included.</summary>
    public static bool IsInRange(float x, float start, float end) => start - end <= x && x <= start + end;

    // ---------------------------------------------------------------- follow steps

    /// <summary>
    /// Moves <paramref name="current"/> toward <paramref name="target"/> by a constant amount, never past it.
    /// Toward a target of the other sign it first crosses zero (to 0 from below, to −0.0001 from above).
    /// </summary>
    public static float SmoothFollow(float current, float target, float smoothIncrease)
    {
        if (Mathx.Sign(current) != Mathx.Sign(target)) return current < 0f ? 0f : -0.0001f;
        if (current < target) return MathF.Min(current + smoothIncrease, target);
        if (current > target) return MathF.Max(current - smoothIncrease, target);
        return current;
    }

    /// <summary>
    /// A step to add to <paramref name="current"/>: the gap between the magnitudes divided by
    /// <paramref name="InverseSpeed"/>, capped separately when rising and falling, never overshooting.
    /// </summary>
    public static float LerpFollowStep(float current, float target, float InverseSpeed, float maxSpeedFwd, float maxSpeedBack)
    {
        if (Mathx.Approximately(current, target)) return 0f;
        float raw = MagnitudeGap(current, target) / InverseSpeed;
        if (current < target)
        {
            float step = MathF.Min(raw, maxSpeedFwd);
            return current + step <= target ? step : target - current;
        }
        if (current > target)
        {
            float step = MathF.Min(raw, maxSpeedBack);
            return current - step >= target ? -step : target - current;
        }
        return 0f;
    }

    /// <summary>
    /// Like <see cref="LerpFollowStep"/> with one cap, except that while the value still has to change sign
    /// the step is exactly <paramref name="maxSpeedChange"/>.
    /// </summary>
    public static float LerpFollowStepChangeSign(float current, float target, float InverseSpeed, float maxSpeed, float maxSpeedChange)
    {
        bool crossing = !Mathx.Approximately(target, 0f) && Mathx.Sign(current) != Mathx.Sign(target);
        if (Mathx.Approximately(current, target)) return 0f;
        float step = crossing ? maxSpeedChange : MathF.Min(MagnitudeGap(current, target) / InverseSpeed, maxSpeed);
        if (current < target) return current + step <= target ? step : target - current;
        if (current > target) return current - step >= target ? -step : target - current;
        return 0f;
    }

    static float MagnitudeGap(float a, float b) => MathF.Abs(MathF.Abs(a) - MathF.Abs(b));

    /// <summary>The gap divided by <paramref name="InverseSpeed"/>; exactly 0 once the gap is under 0.001.</summary>
    public static float DividedFollowStep(float current, float target, float InverseSpeed)
    {
        float d = target - current;
        return MathF.Abs(d) < FollowDeadZone ? 0f : d / InverseSpeed;
    }

    /// <summary>As <see cref="DividedFollowStep"/> along the shortest turn between two angles.</summary>
    public static float DividedFollowAngleStep(float current, float target, float InverseSpeed)
    {
        float d = Mathx.DeltaAngle(current, target);
        return MathF.Abs(d) < FollowDeadZone ? 0f : d / InverseSpeed;
    }

    /// <summary>1 when the angles agree, falling linearly to 0 at <paramref name="offset"/> degrees apart.</summary>
    public static float AngleTarget01(float current, float target, float offset)
        => 1f - Mathx.Clamp01(MathF.Abs(Mathx.DeltaAngle(current, target)) / offset);

    public static Vector3 SmoothVector(Vector3 current, Vector3 target, float InverseSpeed)
        => current + new Vector3(DividedFollowStep(current.X, target.X, InverseSpeed),
                                 DividedFollowStep(current.Y, target.Y, InverseSpeed),
                                 DividedFollowStep(current.Z, target.Z, InverseSpeed));

    // ---------------------------------------------------------------- small conversions

    /// <summary>A race position as shown: "0", "1st", "2nd", "3rd", otherwise the number followed by "th".</summary>
    public static string NbToPos(int nb) => nb switch
    {
        0 => "0",
        1 => "1st",
        2 => "2nd",
        3 => "3rd",
        _ => nb.ToString(CultureInfo.InvariantCulture) + "th",
    };

    public static bool IntToBool(int i) => i != 0;
    public static int BoolToInt(bool i) => i ? 1 : 0;

    /// <summary>The ground-plane part of a position (height dropped).</summary>
    public static Vector2 V3ToV2(Vector3 tmp) => new(tmp.X, tmp.Z);

    /// <summary>Ground-plane Manhattan distance; heights are ignored.</summary>
    public static float DistanceFast(Vector3 v1, Vector3 v2) => MathF.Abs(v2.X - v1.X) + MathF.Abs(v2.Z - v1.Z);

    public static int MissionGetPosFromId(int id) => 0;
}
