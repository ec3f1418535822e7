namespace Railstorm.Engine;

/// <summary>
/// A set of the 32 physics layers, one bit per layer. The engine names its own layers (0 "Default",
/// 1 "TransparentFX", 2 "Ignore Raycast", 4 "Water", 5 "UI"); a game names the rest once with
/// <see cref="NameLayer"/>, before it builds anything that looks a layer up by name.
/// </summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    public const int LayerCount = 32;

    public const int DefaultLayer = 0;
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Layers from here up are free for a game to name.</summary>
    public const int FirstUserLayer = 6;

    private static readonly string[] s_names = CreateNames();
    private static readonly Lock s_namesLock = new();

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

    /// <summary>
    /// Names a free layer for the whole process. Naming a layer again with the same name does nothing, so every
    /// runtime may install the same table; another name for a named layer, or a name already taken, is refused.
    /// </summary>
    public static void NameLayer(int layer, string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (layer < FirstUserLayer || layer >= LayerCount)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"layers {FirstUserLayer} to {LayerCount - 1} are free to name");
        lock (s_namesLock)
        {
            if (s_names[layer] == name) return;
            if (s_names[layer].Length > 0)
                throw new InvalidOperationException($"layer {layer} is already named \"{s_names[layer]}\", not \"{name}\"");
            int taken = NameToLayer(name);
            if (taken >= 0) throw new InvalidOperationException($"layer name \"{name}\" is already layer {taken}");
            s_names[layer] = name;
        }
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
        return names;
    }
}
