using System.Numerics;
using Railstorm.Engine.Ui;

namespace Railstorm.Engine;

/// <summary>
/// Hands the frame's fingers, wheel, typed text and editing keys from the input system to the UI, between reading
/// the devices and the UI's own pass. A finger that lands on a UI element is claimed, so it neither fires nor takes
/// hold of a floating stick; while a text field has the keyboard, keys drive no named buttons or axes.
/// </summary>
public sealed class UiInputBridge : EngineSystem
{
    private static readonly (KeyCode Key, UiKey UiKey)[] s_editingKeys =
    [
        (KeyCode.Delete, UiKey.Delete), (KeyCode.LeftArrow, UiKey.Left), (KeyCode.RightArrow, UiKey.Right),
        (KeyCode.Home, UiKey.Home), (KeyCode.End, UiKey.End), (KeyCode.Escape, UiKey.Escape),
    ];

    /// <summary>After input (-1000), before the UI's pass (50).</summary>
    public override int Order => 40;

    protected override void OnFrameStart()
    {
        var ui = Runtime.FindSystem<UiSystem>();
        if (ui is null) return;
        var input = Runtime.GetSystem<InputSystem>();
        var events = input.PointerEvents;
        // A click queued while a scene was loading arrives in its first frame: let the scene start before it is clicked.
        if (events.Count > 0) Runtime.RunPendingStarts();
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Phase)
            {
                case PointerPhase.Down:
                    if (ui.IsPointerOverUi(e.Position)) input.ClaimPointer(e.PointerId);
                    ui.PointerDown(e.PointerId, e.Position);
                    break;
                case PointerPhase.Move:
                    ui.PointerMove(e.PointerId, e.Position);
                    break;
                default:
                    ui.PointerUp(e.PointerId, e.Position);
                    break;
            }
        }
        if (input.MouseScrollDelta != 0f) ui.Scroll(input.MousePosition, new Vector2(0f, input.MouseScrollDelta));

        var text = input.InputString;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\b') ui.PressKey(UiKey.Backspace);
            else if (c == '\n') ui.PressKey(UiKey.Enter);
            else if (char.IsHighSurrogate(c) && i + 1 < text.Length) ui.TypeCharacter(char.ConvertToUtf32(c, text[++i]));
            else ui.TypeCharacter(c);
        }
        foreach (var (key, uiKey) in s_editingKeys)
        {
            if (input.GetKeyDown(key)) ui.PressKey(uiKey);
        }
        input.KeyboardClaimed = ui.IsTextInputActive;
    }
}
