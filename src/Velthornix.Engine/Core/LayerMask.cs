namespace Velthornix.Engine.Core;

/// <summary>
/// The 32 layers by number and by name, and masks of layers. The engine names layers 0 to 5; the game names
/// the rest at start-up with <see cref="SetLayerName"/>.
/// </summary>
[Serializable]
public struct LayerMask : IEquatable<LayerMask>
{
    // Process-wide by design: the layer names are the game's, named once at start-up and the same in every world.
    private static readonly string[] s_names = CreateDefaultNames();

    /// <summary>The mask's bits: bit n set means layer n is included.</summary>
    public int value;

    /// <summary>Creates a mask from its bits.</summary>
    public LayerMask(int bits) => value = bits;

    /// <summary>The layer number of <paramref name="layerName"/>, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string layerName)
    {
        lock (s_names)
        {
            for (int i = 0; i < s_names.Length; i++)
            {
                if (s_names[i].Length > 0 && s_names[i] == layerName)
                {
                    return i;
                }
            }
        }
        return -1;
    }

    /// <summary>The name of layer <paramref name="layer"/>, or "" when it has none.</summary>
    public static string LayerToName(int layer)
    {
        if (layer is < 0 or > 31)
        {
            return "";
        }
        lock (s_names)
        {
            return s_names[layer];
        }
    }

    /// <summary>Names a layer. Layers 0 to 5 keep their engine names.</summary>
    public static void SetLayerName(int layer, string layerName)
    {
        if (layer is < 6 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Only layers 6 to 31 can be named by the game.");
        }
        lock (s_names)
        {
            s_names[layer] = layerName ?? "";
        }
    }

    /// <summary>The mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0)
            {
                mask |= 1 << l;
            }
        }
        return mask;
    }

    /// <summary>Whether <paramref name="layer"/> is in the mask.</summary>
    public readonly bool Contains(int layer) => layer is >= 0 and <= 31 && (value & (1 << layer)) != 0;

    /// <summary>The mask's bits.</summary>
    public static implicit operator int(LayerMask mask) => mask.value;

    /// <summary>A mask from bits.</summary>
    public static implicit operator LayerMask(int bits) => new(bits);

    /// <inheritdoc />
    public readonly bool Equals(LayerMask other) => value == other.value;

    /// <inheritdoc />
    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);

    /// <inheritdoc />
    public override readonly int GetHashCode() => value;

    /// <summary>Equality of masks.</summary>
    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;

    /// <summary>Inequality of masks.</summary>
    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;

    private static string[] CreateDefaultNames()
    {
        var names = new string[32];
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }
}
