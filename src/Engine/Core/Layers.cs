namespace Engine;

/// <summary>
/// Names of the 32 layers and layer masks. The engine names layers 0, 1, 2, 4 and 5; the game names the rest with
/// <see cref="SetName"/>.
/// </summary>
public static class Layers
{
    private static readonly string[] Names = new string[32];

    static Layers() => ResetToDefaults();

    /// <summary>Mask of every layer.</summary>
    public const int Everything = -1;

    /// <summary>Mask of no layer.</summary>
    public const int Nothing = 0;

    /// <summary>Names the engine's own layers and clears the others.</summary>
    public static void ResetToDefaults()
    {
        lock (Names)
        {
            Array.Fill(Names, string.Empty);
            Names[0] = "Default";
            Names[1] = "TransparentFX";
            Names[2] = "Ignore Raycast";
            Names[4] = "Water";
            Names[5] = "UI";
        }
    }

    /// <summary>Names layer <paramref name="layer"/> (0..31; outside is logged and ignored).</summary>
    public static void SetName(int layer, string name)
    {
        if ((uint)layer > 31u)
        {
            Log.Error($"Layer {layer} is outside 0..31.");
            return;
        }
        lock (Names) Names[layer] = name ?? string.Empty;
    }

    /// <summary>Layer number of <paramref name="name"/>, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        lock (Names) return Array.IndexOf(Names, name);
    }

    /// <summary>Name of <paramref name="layer"/>, empty when unnamed or out of range.</summary>
    public static string LayerToName(int layer)
    {
        if ((uint)layer > 31u) return string.Empty;
        lock (Names) return Names[layer];
    }

    /// <summary>Mask of the named layers (unknown names add nothing).</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>True when <paramref name="mask"/> includes <paramref name="layer"/>.</summary>
    public static bool Contains(int mask, int layer) => (uint)layer <= 31u && (mask & (1 << layer)) != 0;
}
