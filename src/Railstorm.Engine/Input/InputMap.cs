namespace Railstorm.Engine;

/// <summary>
/// Which physical controls drive each named button and axis. Game code reads only the names; the map is project
/// configuration. A name can be declared without bindings (a gamepad axis on a desktop build): it then reads idle.
/// </summary>
public sealed class InputMap
{
    private readonly Dictionary<string, ButtonBinding> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AxisBinding> _axes = new(StringComparer.Ordinal);

    internal sealed class ButtonBinding
    {
        public readonly List<KeyCode> Keys = new();
        public readonly List<MouseButton> MouseButtons = new();
        public readonly List<GamepadButton> GamepadButtons = new();
    }

    internal sealed class AxisBinding
    {
        public readonly List<(KeyCode Negative, KeyCode Positive)> KeyPairs = new();
        public readonly List<(PointerAxis Source, float Scale)> Pointer = new();
        public readonly List<(GamepadAxis Source, float Scale)> Gamepad = new();
        public readonly List<(GamepadButton Negative, GamepadButton Positive)> GamepadPairs = new();
    }

    public IEnumerable<string> ButtonNames => _buttons.Keys;
    public IEnumerable<string> AxisNames => _axes.Keys;

    public bool HasButton(string name) => _buttons.ContainsKey(name);
    public bool HasAxis(string name) => _axes.ContainsKey(name);

    /// <summary>Binds keys to the button <paramref name="name"/>, declaring it if needed.</summary>
    public InputMap AddButton(string name, params KeyCode[] keys)
    {
        var binding = Button(name);
        binding.Keys.AddRange(keys);
        return this;
    }

    public InputMap AddButton(string name, MouseButton mouseButton, params KeyCode[] keys)
    {
        var binding = Button(name);
        binding.MouseButtons.Add(mouseButton);
        binding.Keys.AddRange(keys);
        return this;
    }

    /// <summary>Binds gamepad buttons to the button <paramref name="name"/>, declaring it if needed.</summary>
    public InputMap AddGamepadButton(string name, params GamepadButton[] buttons)
    {
        Button(name).GamepadButtons.AddRange(buttons);
        return this;
    }

    /// <summary>Replaces the keys of the button <paramref name="name"/> (its mouse and gamepad buttons stay).</summary>
    public InputMap SetKeys(string name, params KeyCode[] keys)
    {
        var binding = Button(name);
        binding.Keys.Clear();
        binding.Keys.AddRange(keys);
        return this;
    }

    /// <summary>Replaces the key pairs of the axis <paramref name="name"/> by one pair.</summary>
    public InputMap SetKeys(string name, KeyCode negative, KeyCode positive)
    {
        var binding = Axis(name);
        binding.KeyPairs.Clear();
        binding.KeyPairs.Add((negative, positive));
        return this;
    }

    /// <summary>A gamepad stick or trigger, past a small dead zone, times <paramref name="scale"/>.</summary>
    public InputMap AddAxis(string name, GamepadAxis source, float scale = 1f)
    {
        if (!float.IsFinite(scale)) throw new ArgumentOutOfRangeException(nameof(scale), scale, "An axis scale must be a number.");
        Axis(name).Gamepad.Add((source, scale));
        return this;
    }

    /// <summary>A pair of gamepad buttons: <paramref name="negative"/> gives -1, <paramref name="positive"/> +1.</summary>
    public InputMap AddAxis(string name, GamepadButton negative, GamepadButton positive)
    {
        Axis(name).GamepadPairs.Add((negative, positive));
        return this;
    }

    /// <summary>The keys bound to the button <paramref name="name"/> (empty when none).</summary>
    public IReadOnlyList<KeyCode> KeysOf(string name) => FindButton(name)?.Keys ?? (IReadOnlyList<KeyCode>)Array.Empty<KeyCode>();

    /// <summary>The first key pair of the axis <paramref name="name"/>, or none.</summary>
    public (KeyCode Negative, KeyCode Positive) KeyPairOf(string name) =>
        FindAxis(name) is { KeyPairs.Count: > 0 } axis ? axis.KeyPairs[0] : (KeyCode.None, KeyCode.None);

    /// <summary>Declares the axis <paramref name="name"/>; without more bindings it reads 0.</summary>
    public InputMap AddAxis(string name)
    {
        Axis(name);
        return this;
    }

    /// <summary>Binds a key pair: <paramref name="negative"/> gives -1, <paramref name="positive"/> +1, both 0.</summary>
    public InputMap AddAxis(string name, KeyCode negative, KeyCode positive)
    {
        Axis(name).KeyPairs.Add((negative, positive));
        return this;
    }

    public InputMap AddAxis(string name, PointerAxis source, float scale = 1f)
    {
        if (!float.IsFinite(scale)) throw new ArgumentOutOfRangeException(nameof(scale), scale, "An axis scale must be a number.");
        Axis(name).Pointer.Add((source, scale));
        return this;
    }

    internal Dictionary<string, ButtonBinding> Buttons => _buttons;

    internal ButtonBinding? FindButton(string name) => _buttons.GetValueOrDefault(name);
    internal AxisBinding? FindAxis(string name) => _axes.GetValueOrDefault(name);

    private ButtonBinding Button(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (!_buttons.TryGetValue(name, out var binding)) _buttons[name] = binding = new ButtonBinding();
        return binding;
    }

    private AxisBinding Axis(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (!_axes.TryGetValue(name, out var binding)) _axes[name] = binding = new AxisBinding();
        return binding;
    }

    /// <summary>
    /// The desktop mapping: left mouse or Space fires, the wheel or Q/E switch weapons, R reloads, Esc pauses,
    /// F11 toggles full screen, F12 takes a screenshot; WASD and the arrows steer; the mouse looks. On a gamepad the
    /// right stick looks, the right trigger fires, the shoulders switch weapons, X reloads, Start pauses, A presses
    /// and B goes back.
    /// </summary>
    public static InputMap CreateDefault()
    {
        var map = new InputMap();
        map.AddAxis("Horizontal", KeyCode.A, KeyCode.D).AddAxis("Horizontal", KeyCode.LeftArrow, KeyCode.RightArrow);
        map.AddAxis("Vertical", KeyCode.S, KeyCode.W).AddAxis("Vertical", KeyCode.DownArrow, KeyCode.UpArrow);
        map.AddAxis("Mouse X", PointerAxis.MouseX, 0.1f);
        map.AddAxis("Mouse Y", PointerAxis.MouseY, 0.1f);
        map.AddAxis("Mouse ScrollWheel", PointerAxis.ScrollWheel);
        // A positive switch axis means the previous weapon, so Q (previous) is the positive key.
        map.AddAxis("NextWeapon", KeyCode.E, KeyCode.Q);
        map.AddAxis("Gamepad Fire", GamepadAxis.RightTrigger);
        // The left shoulder is the previous weapon, like Q: the positive side.
        map.AddAxis("Gamepad Switch", GamepadButton.RightShoulder, GamepadButton.LeftShoulder);
        map.AddAxis("Gamepad Look X", GamepadAxis.RightX);
        map.AddAxis("Gamepad Look Y", GamepadAxis.RightY);

        map.AddButton("Fire", MouseButton.Left, KeyCode.Space);
        map.AddButton("Reload", KeyCode.R).AddGamepadButton("Reload", GamepadButton.X);
        map.AddButton("Aim", MouseButton.Right);
        map.AddButton("Jump");
        map.AddButton("Sprint", KeyCode.LeftShift, KeyCode.RightShift);
        map.AddButton("Crouch", KeyCode.C, KeyCode.LeftControl);
        map.AddButton("Submit", KeyCode.Return, KeyCode.KeypadEnter).AddGamepadButton("Submit", GamepadButton.A);
        map.AddButton("Cancel", KeyCode.Escape).AddGamepadButton("Cancel", GamepadButton.B);
        map.AddButton("Pause", KeyCode.Escape).AddGamepadButton("Pause", GamepadButton.Start);
        map.AddButton("FullScreen", KeyCode.F11);
        map.AddButton("Screenshot", KeyCode.F12);
        return map;
    }
}
