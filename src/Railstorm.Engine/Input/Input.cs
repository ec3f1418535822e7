using System.Numerics;

namespace Railstorm.Engine;

/// <summary>Input of the current runtime: named buttons and axes, keys, the mouse and the fingers of this frame.</summary>
public static class Input
{
    private static InputSystem System => Runtime.Current.GetSystem<InputSystem>();

    public static bool GetButton(string name) => System.GetButton(name);
    public static bool GetButtonDown(string name) => System.GetButtonDown(name);
    public static bool GetButtonUp(string name) => System.GetButtonUp(name);
    public static float GetAxis(string name) => System.GetAxis(name);
    public static float GetAxisRaw(string name) => System.GetAxisRaw(name);

    public static bool GetKey(KeyCode key) => System.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => System.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => System.GetKeyUp(key);

    public static bool GetMouseButton(MouseButton button) => System.GetMouseButton(button);
    public static bool GetMouseButtonDown(MouseButton button) => System.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(MouseButton button) => System.GetMouseButtonUp(button);

    /// <summary>Window pixels, origin top left.</summary>
    public static Vector2 MousePosition => System.MousePosition;

    public static float MouseScrollDelta => System.MouseScrollDelta;

    /// <summary>Text typed this frame: characters, '\b' for backspace, '\n' for return.</summary>
    public static string InputString => System.InputString;

    public static IReadOnlyList<PointerEvent> PointerEvents => System.PointerEvents;
}
