/*
 * Checks the order of precedence between the user interface and game input when both could use the
 * same touch or key. Each test builds widgets on a shared canvas, steps the host once and then
 * feeds the virtual device. A touch on a button must click it and stay hidden from Fire and the
 * joystick, while typing must reach the active field without triggering buttons bound to keys.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Tests.Engine.Input;

public sealed class UiInputBridgeTests : IDisposable
{
    // 540 x 960 window; a 300-unit button on the 1080 x 1920 canvas covers 195..345 x 405..555 in the window.
    private readonly HeadlessHost _host = new();
    private readonly VirtualInputBackend _device;
    private readonly Canvas _canvas;

    public UiInputBridgeTests()
    {
        _device = VirtualInputBackend.Install(_host.Runtime);
        _canvas = UiFactory.Canvas("hud");
    }

    public void Dispose() => _host.Dispose();

    private InputSystem InputState => _host.Runtime.GetSystem<InputSystem>();

    [Fact]
    public void A_press_on_a_button_clicks_it_without_firing_or_grabbing_the_stick()
    {
        int clicks = 0;
        UiFactory.Button("pause", _canvas.Transform, new Vector2(300, 300), "II", Color.White).OnClick.AddListener(() => clicks++);
        var stick = new GameObject("stick").AddComponent<FloatingJoystick>();
        // With the default zone the stick could refuse this touch because of its place; widening
        // the zone leaves the button's claim as the only reason to refuse.
        stick.ZoneMin = Vector2.Zero; // the whole screen, button included
        _host.Step();

        // This is the centre of the button, which spans 150 window pixels because the canvas is
        // scaled by one half.
        _device.PointerDown(new Vector2(270f, 480f));
        _host.Step();
        Assert.False(InputState.GetButton("Fire"));
        Assert.False(stick.IsHeld);
        _device.PointerUp();
        _host.Step();
        Assert.Equal(1, clicks);
        Assert.False(InputState.GetButtonUp("Fire"));

        // y = 800 lies below the button's lower edge at 555, so the same kind of press now reaches
        // Fire and the stick, and the click count stays at 1.
        _device.PointerDown(new Vector2(270f, 800f));
        _host.Step();
        Assert.True(InputState.GetButtonDown("Fire"));
        Assert.True(stick.IsHeld);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Typing_goes_to_the_active_text_field_and_not_to_key_bound_buttons()
    {
        var box = UiFactory.Image("field", _canvas.Transform, new Vector2(600, 120), Color.White);
        var field = box.GameObject.AddComponent<InputField>();
        field.TextComponent = UiFactory.Text("text", box.Transform, new Vector2(560, 100), "", 48f, TextAnchor.MiddleLeft, Color.Black);
        _host.Step();
        // Only an active field takes typed text, so this has to come before the typing.
        field.ActivateInputField();

        // The field applies the characters in order: "r", "rx", the backspace removes the x, then
        // "r1". The R key itself still reads as down; only the Reload button bound to it is held
        // back.
        _device.Type("rx\b1");
        _device.Tap(KeyCode.R);
        _host.Step();
        Assert.Equal("r1", field.Value);
        Assert.False(InputState.GetButtonDown("Reload"));
        Assert.True(InputState.GetKeyDown(KeyCode.R));
    }
}
