using System.Globalization;
using System.Text;
using System.Text.Json;

namespace PatrolDrive.Game;

/// <summary>
/// Reads a channel message (a JSON object of optional keys) onto channel settings. Keys are read in the order the
/// message gives them; a key that is absent sets its field to the absent value. A value of the wrong kind (a
/// channel or platform that names no value, a flag that is not a JSON boolean, a mail that is not a string) stops
/// the reading there: what was read before keeps its new value, the rest keeps its old one. A text that is not a
/// JSON object changes nothing. Unknown keys are ignored.
/// </summary>
public static class ChannelJson
{
    /// <summary>Longest message read; a host that sends more is refused rather than parsed.</summary>
    public const int MaxMessageChars = 64 * 1024;
    /// <summary>Longest support address kept: the longest an e-mail address can be.</summary>
    public const int MaxMailChars = 320;

    static readonly string[] Keys = { "channelName", "mail", "moreGames", "ysclBtn", "showMail", "showAdIcon", "showLogout", "platform" };

    /// <summary>Applies <paramref name="json"/> to <paramref name="into"/>; false with the reason when it was rejected (possibly part way).</summary>
    public static bool Apply(string json, ChannelObj into, out string fault)
    {
        fault = null;
        if (json == null) { fault = "no text"; return false; }
        if (json.Length > MaxMessageChars) { fault = $"{json.Length} characters, more than the {MaxMessageChars} read"; return false; }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { fault = "not valid JSON: " + e.Message; return false; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { fault = $"a JSON {root.ValueKind}, not an object"; return false; }
            Span<bool> seen = stackalloc bool[Keys.Length];
            foreach (var p in root.EnumerateObject())
            {
                int k = Array.IndexOf(Keys, p.Name);
                if (k < 0) continue;
                if (!Read(k, p.Value, into, out fault)) return false;
                seen[k] = true;
            }
            for (int k = 0; k < Keys.Length; k++)
                if (!seen[k]) SetAbsent(k, into);
            return true;
        }
    }

    static bool Read(int key, JsonElement v, ChannelObj into, out string fault)
    {
        fault = null;
        switch (key)
        {
            case 0:
                if (v.ValueKind != JsonValueKind.String || !TryName(v.GetString(), out Channel c)) return Bad("channelName", v, out fault);
                into.initChannel = c;
                return true;
            case 1:
                if (v.ValueKind != JsonValueKind.String) return Bad("mail", v, out fault);
                var mail = v.GetString();
                if (mail.Length > MaxMailChars) { fault = $"\"mail\" is {mail.Length} characters, more than {MaxMailChars}"; return false; }
                into.mail = mail;
                return true;
            case 7:
                if (v.ValueKind != JsonValueKind.String || !TryName(v.GetString(), out Platform pl)) return Bad("platform", v, out fault);
                into.platform = pl;
                return true;
            default:
                if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return Bad(Keys[key], v, out fault);
                SetFlag(key, into, v.ValueKind == JsonValueKind.True);
                return true;
        }
    }

    static bool Bad(string key, JsonElement v, out string fault)
    {
        fault = $"\"{key}\" holds {ForLog(v.GetRawText(), 60)}, which it cannot take";
        return false;
    }

    static void SetAbsent(int key, ChannelObj into)
    {
        switch (key)
        {
            case 0: into.initChannel = Channel.Null; break;
            case 1: into.mail = ""; break;
            case 7: into.platform = Platform.Null; break;
            default: SetFlag(key, into, false); break;
        }
    }

    static void SetFlag(int key, ChannelObj into, bool value)
    {
        switch (key)
        {
            case 2: into.moreGames = value; break;
            case 3: into.ysclBtn = value; break;
            case 4: into.showMail = value; break;
            case 5: into.showAdIcon = value; break;
            case 6: into.showLogout = value; break;
        }
    }

    /// <summary>
    /// The value of <typeparamref name="T"/> whose exact name (letter case counts) is <paramref name="text"/>, or
    /// whose number it is in plain decimal digits. Nothing else: no spaces, signs, lists of names or undefined numbers.
    /// </summary>
    public static bool TryName<T>(string text, out T value) where T : struct, Enum
    {
        value = default;
        if (string.IsNullOrEmpty(text)) return false;
        if (text.All(char.IsAsciiDigit))
        {
            if (text.Length > 9 || !int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return false;
            foreach (var candidate in Enum.GetValues<T>())
                if (Convert.ToInt32(candidate, CultureInfo.InvariantCulture) == n) { value = candidate; return true; }
            return false;
        }
        foreach (var candidate in Enum.GetValues<T>())
            if (string.Equals(candidate.ToString(), text, StringComparison.Ordinal)) { value = candidate; return true; }
        return false;
    }

    /// <summary>A text made safe for one log line: control characters escaped, cut after <paramref name="max"/> characters.</summary>
    public static string ForLog(string text, int max = 200)
    {
        if (text == null) return "";
        var sb = new StringBuilder(Math.Min(text.Length, max) + 8);
        foreach (var ch in text)
        {
            if (sb.Length >= max) { sb.Append('…'); break; }
            if (char.IsControl(ch)) sb.Append($"\\u{(int)ch:x4}");
            else sb.Append(ch);
        }
        return sb.ToString();
    }
}
