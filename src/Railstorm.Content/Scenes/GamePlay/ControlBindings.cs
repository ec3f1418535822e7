using Railstorm.Engine;

namespace Railstorm.Content;

/// <summary>
/// The keyboard keys a player can change in the settings, each kept as a setting ("keys.fire" = "Space") in
/// settings.json. A value that names no key is reported and the default holds. Esc stays the key that goes back,
/// so a player can never lock themselves out of the menus.
/// </summary>
public static class ControlBindings
{
    /// <summary>One changeable key: its setting, its label in the controls list and its default.</summary>
    public sealed record Action(string Setting, string Label, KeyCode Default);

    public static readonly Action Fire = new("keys.fire", "开火", KeyCode.Space);
    public static readonly Action Reload = new("keys.reload", "装填弹药", KeyCode.R);
    public static readonly Action PreviousWeapon = new("keys.previousWeapon", "上一把武器", KeyCode.Q);
    public static readonly Action NextWeapon = new("keys.nextWeapon", "下一把武器", KeyCode.E);
    public static readonly Action FullScreen = new("keys.fullScreen", "全屏", KeyCode.F11);
    public static readonly Action Screenshot = new("keys.screenshot", "截图", KeyCode.F12);

    public static IReadOnlyList<Action> All { get; } = [Fire, Reload, PreviousWeapon, NextWeapon, FullScreen, Screenshot];

    /// <summary>Keys that keep their meaning and cannot be given to an action.</summary>
    public static bool IsReserved(KeyCode key) => key is KeyCode.None or KeyCode.Escape or KeyCode.Return or KeyCode.KeypadEnter or KeyCode.Tab
        or KeyCode.UpArrow or KeyCode.DownArrow or KeyCode.LeftArrow or KeyCode.RightArrow || key is >= KeyCode.Alpha1 and <= KeyCode.Alpha9;

    /// <summary>The key an action has now: the setting's, or the default when it is unset or names no usable key.</summary>
    public static KeyCode KeyOf(Settings settings, Action action)
    {
        ArgumentNullException.ThrowIfNull(settings);
        string? text = settings[action.Setting];
        if (string.IsNullOrWhiteSpace(text)) return action.Default;
        if (Enum.TryParse<KeyCode>(text.Trim(), ignoreCase: true, out var key) && Enum.IsDefined(key) && !IsReserved(key) && !int.TryParse(text, out _))
            return key;
        return action.Default;
    }

    /// <summary>Reads every binding from the settings into the input map, warning once about each unusable value.</summary>
    public static void Apply(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var settings = runtime.Settings;
        foreach (var action in All)
        {
            string? text = settings[action.Setting];
            var key = KeyOf(settings, action);
            if (!string.IsNullOrWhiteSpace(text) && key == action.Default && !string.Equals(text.Trim(), action.Default.ToString(), StringComparison.OrdinalIgnoreCase))
                Log.Warning($"Setting '{action.Setting}' = '{text}' is not a key the controls can use; using {action.Default}.");
        }
        Write(runtime);
    }

    /// <summary>The player gave <paramref name="action"/> a new key: saved, and in use at once. A key another action had is swapped to it.</summary>
    public static bool Rebind(Runtime runtime, Action action, KeyCode key)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(action);
        if (IsReserved(key) || !Enum.IsDefined(key)) return false;
        var settings = runtime.Settings;
        var old = KeyOf(settings, action);
        foreach (var other in All)
        {
            if (other != action && KeyOf(settings, other) == key) settings.SaveUser(other.Setting, old.ToString());
        }
        settings.SaveUser(action.Setting, key.ToString());
        Write(runtime);
        return true;
    }

    /// <summary>Every action back to its default key.</summary>
    public static void Reset(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        foreach (var action in All) runtime.Settings.SaveUser(action.Setting, action.Default.ToString());
        Write(runtime);
    }

    private static void Write(Runtime runtime)
    {
        var settings = runtime.Settings;
        var map = runtime.GetSystem<InputSystem>().Map;
        map.SetKeys("Fire", KeyOf(settings, Fire));
        map.SetKeys("Reload", KeyOf(settings, Reload));
        // A positive switch axis is the previous weapon.
        map.SetKeys("NextWeapon", KeyOf(settings, NextWeapon), KeyOf(settings, PreviousWeapon));
        map.SetKeys("FullScreen", KeyOf(settings, FullScreen));
        map.SetKeys("Screenshot", KeyOf(settings, Screenshot));
    }

    /// <summary>A key's name as the controls list shows it.</summary>
    public static string KeyName(KeyCode key) => key switch
    {
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        KeyCode.Escape => "Esc",
        KeyCode.Return => "Enter",
        _ => key.ToString(),
    };
}
