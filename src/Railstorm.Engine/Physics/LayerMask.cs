namespace Railstorm.Engine;

/// <summary>
/// A set of the 32 physics layers, one bit per layer. Layer names are fixed engine-wide:
/// 0 "Default", 1 "TransparentFX", 2 "Ignore Raycast", 4 "Water", 5 "UI", and for the game
/// 6 "Player", 7 "Enemy", 8 "Ground", 9 "Projectile", 10 "Pickup", 11 "Interactable", 12 "Train"; the rest are unnamed.
/// </summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    public const int LayerCount = 32;

    private static readonly string[] s_names = CreateNames();

    public LayerMask(int value) => Value = value;

    public int Value { get; }

    public static LayerMask Everything => new(-1);
    public static LayerMask Nothing => new(0);

    public bool Contains(int layer) => (uint)layer < LayerCount && (Value & (1 << layer)) != 0;

    /// <summary>The layer index of <paramref name="layerName"/>, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string? layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        for (int i = 0; i < LayerCount; i++)
        {
            if (string.Equals(s_names[i], layerName, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    /// <summary>The name of layer <paramref name="layer"/>; empty for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => (uint)layer < LayerCount ? s_names[layer] : "";

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    public int ToInt32() => Value;
    public static LayerMask FromInt32(int value) => new(value);

    public bool Equals(LayerMask other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is LayerMask other && Equals(other);
    public override int GetHashCode() => Value;
    public static bool operator ==(LayerMask left, LayerMask right) => left.Value == right.Value;
    public static bool operator !=(LayerMask left, LayerMask right) => left.Value != right.Value;

    public override string ToString() => $"LayerMask(0x{Value:X8})";

    private static string[] CreateNames()
    {
        var names = new string[LayerCount];
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        names[6] = "Player";
        names[7] = "Enemy";
        names[8] = "Ground";
        names[9] = "Projectile";
        names[10] = "Pickup";
        names[11] = "Interactable";
        names[12] = "Train";
        return names;
    }
}
