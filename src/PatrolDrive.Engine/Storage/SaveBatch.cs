namespace PatrolDrive.Engine.Storage;

/// <summary>
/// Changes taken at one or more saves and not yet committed to the file: an optional wipe of every row first,
/// then per key the value to write, or null to delete it. Later saves fold into the same batch, the newest
/// value of a key winning, so a batch that waits for a locked file stays one short transaction.
/// </summary>
internal sealed class SaveBatch
{
    public bool Wipe;
    public readonly Dictionary<string, PrefValue?> Changes = new(StringComparer.Ordinal);

    public bool IsEmpty => !Wipe && Changes.Count == 0;

    /// <summary>Rows the batch touches, a wipe counting as one.</summary>
    public int Count => Changes.Count + (Wipe ? 1 : 0);

    /// <summary>Adds the changes of a newer save on top: a wipe forgets what was waiting before it.</summary>
    public void AddNewer(bool wipe, HashSet<string> keys, Dictionary<string, PrefValue> values)
    {
        if (wipe)
        {
            Changes.Clear();
            Wipe = true;
        }
        foreach (var key in keys) Changes[key] = values.TryGetValue(key, out var v) ? v : null;
    }

    /// <summary>Puts a batch that was taken earlier but not written underneath this one, so its changes are
    /// written too without overriding anything newer.</summary>
    public void AddOlder(SaveBatch older)
    {
        if (Wipe) return;   // this batch wipes after the older changes were made, so they are gone anyway
        Wipe = older.Wipe;
        foreach (var (key, value) in older.Changes) Changes.TryAdd(key, value);
    }
}
