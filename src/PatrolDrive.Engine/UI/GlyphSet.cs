namespace PatrolDrive.Engine.UI;

/// <summary>
/// Every character the game has asked to show. Texts report their strings here when they are set, so a font
/// renderer can bake the glyphs ahead of drawing; <see cref="Version"/> changes whenever a new one appears.
/// </summary>
public static class GlyphSet
{
    static readonly HashSet<int> seen = new();
    static readonly object gate = new();

    public static int Version { get; private set; }

    public static void AddText(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        lock (gate)
        {
            for (int i = 0; i < text.Length; i++)
            {
                int cp = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                    cp = char.ConvertToUtf32(text[i], text[++i]);
                if (cp < 32) continue;
                if (seen.Add(cp)) Version++;
            }
        }
    }

    /// <summary>Copies every codepoint seen so far into <paramref name="into"/>.</summary>
    public static void CopyTo(List<int> into)
    {
        lock (gate) { into.Clear(); into.AddRange(seen); }
    }

    public static bool Contains(int codepoint) { lock (gate) return seen.Contains(codepoint); }
}
