namespace PatrolDrive.Engine.Physics;

/// <summary>
/// A set of the 32 object layers as a bit mask, with the table of layer names. The first few layers are the
/// engine's own; the game names the rest through <see cref="SetLayerName"/>.
/// </summary>
public struct LayerMask
{
    public int value;

    public LayerMask(int value) { this.value = value; }

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    // The table of names belongs to the current runtime (see RuntimeState): scenes of one run name their layers
    // without another run seeing the names.
    sealed class Names
    {
        public readonly string[] table = CreateDefaultNames();
    }

    static string[] names => Core.RuntimeState<Names>.Current.table;

    static string[] CreateDefaultNames()
    {
        var n = new string[32];
        for (int i = 0; i < 32; i++) n[i] = "";
        n[0] = "Default";
        n[1] = "TransparentFX";
        n[2] = "Ignore Raycast";
        n[4] = "Water";
        n[5] = "UI";
        return n;
    }

    /// <summary>Names a layer (scene builders call this for the game's own layers).</summary>
    public static void SetLayerName(int layer, string name)
    {
        if ((uint)layer > 31) { Core.Log.Warning($"layer {layer} does not exist; layers are numbered 0 to 31"); return; }
        names[layer] = name ?? "";
    }

    public static string LayerToName(int layer) => (uint)layer > 31 ? "" : names[layer];

    /// <summary>The layer with this name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        var table = names;
        for (int i = 0; i < 32; i++) if (table[i] == name) return i;
        return -1;
    }

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public override string ToString() => value.ToString();
}
