namespace Railstorm.Engine;

/// <summary>
/// A store of named parameters (floats, ints, flags and triggers) that visuals react to. Every change is announced
/// through <see cref="Changed"/>; a trigger stays set until someone reacting to it calls <see cref="ConsumeTrigger"/>
/// (or it is reset). A parameter gets its type when first declared or set; setting it as another type is refused with
/// a warning. Values are kept while the animator is disabled; listeners can check <see cref="Behaviour.IsActiveAndEnabled"/>.
/// </summary>
public sealed class Animator : Behaviour
{
    private struct Parameter
    {
        public AnimatorParameterType Type;
        public float Float;
        public int Int;
        public bool Bool;
    }

    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly List<string> _names = new();
    private Parameter[] _values = new Parameter[8];

    /// <summary>Raised after a parameter changed value (setting the same value again is not a change, but setting a trigger always is).</summary>
    public event Action<AnimatorChange>? Changed;

    /// <summary>Playback speed the visuals should use.</summary>
    public float Speed { get; set; } = 1f;

    public int ParameterCount => _names.Count;

    public IReadOnlyList<string> ParameterNames => _names;

    /// <summary>Declares a parameter with its default value (what an authored animator does before play).</summary>
    public void AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_index.TryGetValue(name, out int existing))
        {
            if (_values[existing].Type != type)
                throw new InvalidOperationException($"Animator parameter '{name}' is already a {_values[existing].Type}.");
            return;
        }
        int slot = Add(name, type);
        ref var p = ref _values[slot];
        p.Float = defaultValue;
        p.Int = (int)defaultValue;
        p.Bool = defaultValue != 0f;
    }

    public bool HasParameter(string name) => name is not null && _index.ContainsKey(name);

    public AnimatorParameterType? GetParameterType(string name) =>
        name is not null && _index.TryGetValue(name, out int i) ? _values[i].Type : null;

    // ---- floats ----------------------------------------------------------------------------

    public void SetFloat(string name, float value)
    {
        int i = Slot(name, AnimatorParameterType.Float);
        if (i < 0) return;
        ref var p = ref _values[i];
        if (p.Float.Equals(value)) return;
        p.Float = value;
        Notify(i);
    }

    /// <summary>Moves the float towards <paramref name="value"/>, reaching it in about <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        if (dampTime <= 0f)
        {
            SetFloat(name, value);
            return;
        }
        float current = GetFloat(name);
        float k = 1f - MathF.Exp(-deltaTime * 4f / dampTime);
        SetFloat(name, current + (value - current) * k);
    }

    public float GetFloat(string name) => TryGet(name, AnimatorParameterType.Float, out int i) ? _values[i].Float : 0f;

    // ---- ints ------------------------------------------------------------------------------

    public void SetInteger(string name, int value)
    {
        int i = Slot(name, AnimatorParameterType.Int);
        if (i < 0) return;
        ref var p = ref _values[i];
        if (p.Int == value) return;
        p.Int = value;
        Notify(i);
    }

    public int GetInteger(string name) => TryGet(name, AnimatorParameterType.Int, out int i) ? _values[i].Int : 0;

    // ---- flags -----------------------------------------------------------------------------

    public void SetBool(string name, bool value)
    {
        int i = Slot(name, AnimatorParameterType.Bool);
        if (i < 0) return;
        ref var p = ref _values[i];
        if (p.Bool == value) return;
        p.Bool = value;
        Notify(i);
    }

    public bool GetBool(string name) => TryGet(name, AnimatorParameterType.Bool, out int i) && _values[i].Bool;

    // ---- triggers --------------------------------------------------------------------------

    public void SetTrigger(string name)
    {
        int i = Slot(name, AnimatorParameterType.Trigger);
        if (i < 0) return;
        _values[i].Bool = true;
        Notify(i);
    }

    public void ResetTrigger(string name)
    {
        if (!TryGet(name, AnimatorParameterType.Trigger, out int i) || !_values[i].Bool) return;
        _values[i].Bool = false;
        Notify(i);
    }

    /// <summary>Whether the trigger is set, without consuming it.</summary>
    public bool IsTriggerSet(string name) => TryGet(name, AnimatorParameterType.Trigger, out int i) && _values[i].Bool;

    /// <summary>True once per setting of the trigger: the reaction takes it.</summary>
    public bool ConsumeTrigger(string name)
    {
        if (!TryGet(name, AnimatorParameterType.Trigger, out int i) || !_values[i].Bool) return false;
        _values[i].Bool = false;
        return true;
    }

    // ---- plumbing --------------------------------------------------------------------------

    private int Add(string name, AnimatorParameterType type)
    {
        int slot = _names.Count;
        if (slot == _values.Length) Array.Resize(ref _values, slot * 2);
        _values[slot] = new Parameter { Type = type };
        _names.Add(name);
        _index.Add(name, slot);
        return slot;
    }

    private int Slot(string name, AnimatorParameterType type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!_index.TryGetValue(name, out int i)) return Add(name, type);
        if (_values[i].Type == type) return i;
        Log.Warning($"Animator '{Name}': parameter '{name}' is a {_values[i].Type}, not a {type}; the change is ignored.");
        return -1;
    }

    private bool TryGet(string name, AnimatorParameterType type, out int slot)
    {
        if (name is not null && _index.TryGetValue(name, out slot) && _values[slot].Type == type) return true;
        slot = -1;
        return false;
    }

    private void Notify(int slot)
    {
        var handler = Changed;
        if (handler is null) return;
        var p = _values[slot];
        try
        {
            handler(new AnimatorChange(this, _names[slot], p.Type, p.Float, p.Int, p.Bool));
        }
        catch (Exception e) when (e is not EngineCallbackException)
        {
            GameObject.Runtime.ReportException(e, this);
        }
    }
}
