namespace Fletch.Platform.Scene;

/// <summary>
/// The process-wide registry of named layers (at most 32). "Default" is layer 0, "UI" layer 1 and "Ragdoll" layer 2;
/// other names get the next free index on first registration. Safe from any thread.
/// </summary>
public static class Layers
{
    /// <summary>Index of the layer every new object starts on.</summary>
    public const int Default = 0;
    /// <summary>Index of the layer of UI elements.</summary>
    public const int UI = 1;
    /// <summary>Index of the layer of ragdoll bones.</summary>
    public const int Ragdoll = 2;
    /// <summary>Most layers there can be.</summary>
    public const int MaxLayers = 32;

    private static readonly object Gate = new();
    private static readonly string?[] Names = new string?[MaxLayers];

    static Layers()
    {
        Names[Default] = "Default";
        Names[UI] = "UI";
        Names[Ragdoll] = "Ragdoll";
    }

    /// <summary>Returns the index of a named layer, registering it when new. Throws when all 32 are taken.</summary>
    public static int Register(string name)
    {
        lock (Gate)
        {
            var existing = NameToLayer(name);
            if (existing >= 0)
            {
                return existing;
            }

            for (var i = 0; i < MaxLayers; i++)
            {
                if (Names[i] == null)
                {
                    Names[i] = name;
                    return i;
                }
            }
        }

        throw new InvalidOperationException($"No free layer for '{name}': all {MaxLayers} are in use.");
    }

    /// <summary>Index of a named layer, or −1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        lock (Gate)
        {
            for (var i = 0; i < MaxLayers; i++)
            {
                if (string.Equals(Names[i], name, StringComparison.Ordinal))
                {
                    return i;
                }
            }
        }

        return -1;
    }

    /// <summary>Name of a layer index, or the empty string when unused or out of range.</summary>
    public static string LayerToName(int layer)
    {
        if (layer < 0 || layer >= MaxLayers)
        {
            return string.Empty;
        }

        lock (Gate)
        {
            return Names[layer] ?? string.Empty;
        }
    }
}
