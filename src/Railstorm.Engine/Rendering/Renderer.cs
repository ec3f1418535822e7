using System.Numerics;

namespace Railstorm.Engine;

/// <summary>
/// Base of everything drawn in the world. Holds the material slots: <see cref="SharedMaterials"/> are the authored,
/// possibly shared, materials; <see cref="Material"/> and <see cref="Materials"/> give this renderer its own copies
/// on first use. Property blocks override colours per renderer or per slot without copying materials.
/// </summary>
public abstract class Renderer : Behaviour
{
    private static readonly Material s_default = new("Default", new Color(0.8f, 0.8f, 0.8f));

    private Material[] _materials = [s_default];
    private bool[] _ownCopies = [false];
    private MaterialPropertyBlock? _block;
    private MaterialPropertyBlock?[]? _slotBlocks;

    /// <summary>Bumped when materials or property blocks are replaced; static batches rebuild on it.</summary>
    internal int ContentVersion;

    public int MaterialCount => _materials.Length;

    public Material SharedMaterial
    {
        get => _materials[0];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _materials[0] = value;
            _ownCopies[0] = false;
            ContentVersion++;
        }
    }

    /// <summary>A copy of the slot array; assign a new array to change the slots.</summary>
    public Material[] SharedMaterials
    {
        get => (Material[])_materials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length == 0) throw new ArgumentException($"{GameObject.Name}: a renderer needs at least one material.", nameof(value));
            foreach (var m in value) ArgumentNullException.ThrowIfNull(m, nameof(value));
            _materials = (Material[])value.Clone();
            _ownCopies = new bool[value.Length];
            if (_slotBlocks is not null) Array.Resize(ref _slotBlocks, value.Length);
            ContentVersion++;
        }
    }

    /// <summary>Slot <paramref name="index"/> as authored, without copying.</summary>
    public Material GetSharedMaterial(int index) => _materials[index];

    /// <summary>This renderer's own copy of slot 0, made on first use.</summary>
    public Material Material
    {
        get => OwnCopy(0);
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of every slot.</summary>
    public Material[] Materials
    {
        get
        {
            for (int i = 0; i < _materials.Length; i++) OwnCopy(i);
            return (Material[])_materials.Clone();
        }
        set => SharedMaterials = value;
    }

    private Material OwnCopy(int index)
    {
        if (!_ownCopies[index])
        {
            _materials[index] = new Material(_materials[index]) { Name = _materials[index].Name + " (Instance)" };
            _ownCopies[index] = true;
            ContentVersion++;
        }
        return _materials[index];
    }

    /// <summary>Colour overrides for every slot (copied in; null clears them).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null || block.IsEmpty) _block = null;
        else (_block ??= new MaterialPropertyBlock()).CopyFrom(block);
        ContentVersion++;
    }

    /// <summary>Colour overrides for one slot, taking precedence over the renderer-wide block.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block, int materialIndex)
    {
        if ((uint)materialIndex >= (uint)_materials.Length)
            throw new ArgumentOutOfRangeException(nameof(materialIndex), materialIndex, $"{GameObject.Name} has {_materials.Length} material slot(s).");
        _slotBlocks ??= new MaterialPropertyBlock?[_materials.Length];
        if (block is null || block.IsEmpty) _slotBlocks[materialIndex] = null;
        else (_slotBlocks[materialIndex] ??= new MaterialPropertyBlock()).CopyFrom(block);
        ContentVersion++;
    }

    public void GetPropertyBlock(MaterialPropertyBlock destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        destination.Clear();
        if (_block is not null) destination.CopyFrom(_block);
    }

    public void GetPropertyBlock(MaterialPropertyBlock destination, int materialIndex)
    {
        ArgumentNullException.ThrowIfNull(destination);
        destination.Clear();
        var block = _slotBlocks is not null && (uint)materialIndex < (uint)_slotBlocks.Length ? _slotBlocks[materialIndex] : null;
        if (block is not null) destination.CopyFrom(block);
    }

    /// <summary>The base colour slot <paramref name="index"/> is drawn with, overrides applied.</summary>
    public Color GetDrawColor(int index)
    {
        var slot = SlotBlock(index);
        return slot?.ColorOverride ?? _block?.ColorOverride ?? _materials[Math.Min(index, _materials.Length - 1)].Color;
    }

    /// <summary>The emission slot <paramref name="index"/> is drawn with, overrides applied.</summary>
    public Color GetDrawEmission(int index)
    {
        var slot = SlotBlock(index);
        return slot?.EmissionOverride ?? _block?.EmissionOverride ?? _materials[Math.Min(index, _materials.Length - 1)].EmissionColor;
    }

    internal int MaterialVersionSum()
    {
        int sum = 0;
        foreach (var m in _materials) sum += m.Version;
        return sum;
    }

    private MaterialPropertyBlock? SlotBlock(int index) =>
        _slotBlocks is not null && (uint)index < (uint)_slotBlocks.Length ? _slotBlocks[index] : null;

    /// <summary>Box around what this renderer draws, in world space.</summary>
    public abstract void GetWorldBounds(out Vector3 min, out Vector3 max);

    internal RenderWorld World => GameObject.Runtime.GetSystem<RenderWorld>();

    protected sealed override void OnEnable() => Register(World);

    protected sealed override void OnDisable() => Unregister(World);

    private protected abstract void Register(RenderWorld world);

    private protected abstract void Unregister(RenderWorld world);

    /// <summary>The box of <paramref name="localMin"/>..<paramref name="localMax"/> moved by <paramref name="m"/>.</summary>
    internal static void TransformBounds(Vector3 localMin, Vector3 localMax, in Matrix4x4 m, out Vector3 min, out Vector3 max)
    {
        // Per axis, the extremes come from picking the smaller or larger end for each matrix entry.
        var center = Vector3.Transform((localMin + localMax) * 0.5f, m);
        var e = (localMax - localMin) * 0.5f;
        var extent = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        min = center - extent;
        max = center + extent;
    }
}
