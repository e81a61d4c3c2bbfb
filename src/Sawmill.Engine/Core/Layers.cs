namespace Sawmill.Engine;

/// <summary>Named layers (32 at most), shared by physics and cameras. Layer 0 is "Default".</summary>
public static class Layers
{
    public const int Count = 32;
    private static readonly string[] s_names = new string[Count];
    private static readonly Lock s_lock = new();

    static Layers()
    {
        s_names[0] = "Default";
        s_names[1] = "TransparentFX";
        s_names[2] = "Ignore Raycast";
        s_names[4] = "Water";
        s_names[5] = "UI";
    }

    /// <summary>The layer's index, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        lock (s_lock)
        {
            for (var i = 0; i < Count; i++)
                if (s_names[i] == name) return i;
        }
        return -1;
    }

    public static string LayerToName(int layer)
    {
        if (layer < 0 || layer >= Count) return string.Empty;
        lock (s_lock) return s_names[layer] ?? string.Empty;
    }

    /// <summary>Defines a named layer at the first free slot from 8 on (or returns the existing one).</summary>
    public static int Define(string name)
    {
        lock (s_lock)
        {
            for (var i = 0; i < Count; i++)
                if (s_names[i] == name) return i;
            for (var i = 8; i < Count; i++)
            {
                if (s_names[i] != null) continue;
                s_names[i] = name;
                return i;
            }
        }
        throw new InvalidOperationException("All 32 layers are in use.");
    }

    public static int Mask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
