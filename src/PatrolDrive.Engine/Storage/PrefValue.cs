using Microsoft.Data.Sqlite;

namespace PatrolDrive.Engine.Storage;

/// <summary>The type tag written next to each value; the numbers are what the file holds.</summary>
internal enum PrefKind : byte { Int = 1, Float = 2, String = 3 }

/// <summary>One stored value with its type, so a read of another type can answer with the caller's default.</summary>
internal readonly struct PrefValue
{
    public readonly PrefKind Kind;
    public readonly int Int;
    public readonly float Float;
    public readonly string Text;

    PrefValue(PrefKind kind, int i, float f, string s) { Kind = kind; Int = i; Float = f; Text = s; }

    public static PrefValue OfInt(int v) => new(PrefKind.Int, v, 0f, null);
    public static PrefValue OfFloat(float v) => new(PrefKind.Float, 0, v, null);
    public static PrefValue OfString(string v) => new(PrefKind.String, 0, 0f, v);

    /// <summary>Same type and same bits (so NaN equals NaN and 0 differs from -0), meaning no write is needed.</summary>
    public bool SameAs(in PrefValue o) => Kind == o.Kind && Kind switch
    {
        PrefKind.Int => Int == o.Int,
        PrefKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(o.Float),
        _ => string.Equals(Text, o.Text, StringComparison.Ordinal),
    };

    // A float widens to a double exactly, so the value read back is the same float. SQLite turns NaN into
    // NULL, so NaN is written as text.
    public object ToDbValue() => Kind switch
    {
        PrefKind.Int => (long)Int,
        PrefKind.Float => float.IsNaN(Float) ? "NaN" : (double)Float,
        _ => Text,
    };

    /// <summary>Reads columns 1 (type) and 2 (value) of a row; false when the row is not one we could have written.</summary>
    public static bool TryRead(SqliteDataReader r, out PrefValue v)
    {
        v = default;
        if (r.IsDBNull(1) || r.IsDBNull(2) || r.GetFieldType(1) != typeof(long)) return false;
        var valueType = r.GetFieldType(2);
        switch ((PrefKind)r.GetInt64(1))
        {
            case PrefKind.Int when valueType == typeof(long):
                long l = r.GetInt64(2);
                if (l < int.MinValue || l > int.MaxValue) return false;
                v = OfInt((int)l);
                return true;
            case PrefKind.Float when valueType == typeof(double) || valueType == typeof(long):
                v = OfFloat((float)r.GetDouble(2));
                return true;
            case PrefKind.Float when valueType == typeof(string) && r.GetString(2) == "NaN":
                v = OfFloat(float.NaN);
                return true;
            case PrefKind.String when valueType == typeof(string):
                v = OfString(r.GetString(2));
                return true;
            default:
                return false;
        }
    }
}
