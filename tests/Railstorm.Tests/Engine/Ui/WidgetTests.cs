/*
 * Checks the input field, the progress bar and the off-screen indicator through the frames a
 * player would see. Typed text, keys and clicks are sent to the UI system and take effect in the
 * widgets when the host steps, so each test steps before it reads a value. The indicator tests
 * place targets in the world and look at the arrows, once through FlatProjector, where world and
 * window coordinates are equal, and once through the main camera.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Tests.Engine.Ui;

public sealed class WidgetTests
{
    /// <summary>
    /// The box is 300 × 60 pixels around the window centre (270, 480), which is where the tests
    /// click to focus it.
    /// </summary>
    private static InputField Field(UiFixture ui)
    {
        var box = UiFactory.Image("field", ui.Root, new Vector2(600, 120), Color.White);
        var field = box.GameObject.AddComponent<InputField>();
        field.TextComponent = UiFactory.Text("text", box.Transform, new Vector2(560, 100), "", 48f, TextAnchor.MiddleLeft, Color.Black);
        field.Placeholder = UiFactory.Text("placeholder", box.Transform, new Vector2(560, 100), "输入关卡", 48f, TextAnchor.MiddleLeft, Color.Gray);
        ui.Host.Step();
        return field;
    }

    [Fact]
    public void Input_field_takes_typing_after_a_click_and_submits_on_enter()
    {
        using var ui = new UiFixture();
        var field = Field(ui);
        var submitted = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        // Nothing has focus yet, so this text must be dropped and not kept for the click that
        // follows.
        ui.Ui.TypeText("ignored");
        ui.Host.Step();
        Assert.Equal("", field.Value);

        ui.Click(new Vector2(270, 480));
        Assert.True(field.IsFocused);
        Assert.True(ui.Ui.IsTextInputActive);
        Assert.False(field.Placeholder!.GameObject.ActiveSelf);
        ui.Ui.TypeText("站点 12");
        // The caret goes from 5 to 4, so Backspace removes the '1' and leaves it at 3. Text and
        // keys sent before one step must be handled in the order they were sent.
        ui.Ui.PressKey(UiKey.Left);
        ui.Ui.PressKey(UiKey.Backspace);
        ui.Host.Step();
        Assert.Equal("站点 2", field.Value);
        Assert.Equal("站点 2", field.TextComponent!.Value);
        Assert.Equal(3, field.CaretPosition);

        ui.Ui.PressKey(UiKey.Enter);
        ui.Host.Step();
        // Enter submits once and also ends editing.
        Assert.Equal(["站点 2"], submitted);
        Assert.False(field.IsFocused);

        // A click elsewhere also ends editing.
        ui.Click(new Vector2(270, 480));
        Assert.True(field.IsFocused);
        // Well outside the box, which starts at x 120.
        ui.Click(new Vector2(10, 10));
        Assert.False(field.IsFocused);
    }

    /// <summary>
    /// A minus counts only as the first character of an integer, and a decimal keeps only its first
    /// point. A limit of 0 means no limit, as the first three cases keep their full filtered text.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.IntegerNumber, 0, "-12a3-4", "-1234")]
    [InlineData(InputContentType.DecimalNumber, 0, "1.2.5x", "1.25")]
    [InlineData(InputContentType.Alphanumeric, 0, "ab c!9", "abc9")]
    [InlineData(InputContentType.Standard, 4, "abcdef", "abcd")]
    public void Input_field_filters_by_content_type_and_limit(InputContentType type, int limit, string typed, string expected)
    {
        using var ui = new UiFixture();
        var field = Field(ui);
        field.ContentType = type;
        field.CharacterLimit = limit;
        field.ActivateInputField();
        ui.Ui.TypeText(typed);
        ui.Host.Step();
        Assert.Equal(expected, field.Value);
    }

    [Fact]
    public void Password_field_shows_stars_and_caret_is_drawn_while_focused()
    {
        using var ui = new UiFixture();
        var field = Field(ui);
        field.ContentType = InputContentType.Password;
        field.ActivateInputField();
        ui.Ui.TypeText("abc");
        ui.Host.Step();
        // Only the displayed text is masked; Value keeps what was typed.
        Assert.Equal("***", field.TextComponent!.Value);
        Assert.Equal("abc", field.Value);
        var list = ui.Ui.BuildDrawList();
        // The caret is looked for as an untextured quad with a dark first vertex. The colour test
        // is needed to tell it from the field's white box.
        Assert.Contains(list.Commands, c => c.Kind == UiDrawKind.Triangles && c.Texture is null && c.VertexCount == 6 && list.Vertices[c.FirstVertex].Color.R < 0.5f);
    }

    [Fact]
    public void Progress_bar_eases_to_its_value_and_jumps_when_forced()
    {
        using var ui = new UiFixture();
        var fill = UiFactory.Image("fill", ui.Root, new Vector2(800, 40), Color.Green);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        var bar = fill.GameObject.AddComponent<ProgressBarWidget>();
        bar.Fill = fill;
        ui.Host.Step();

        bar.SetValue(0.8f, false);
        ui.Host.Step();
        // One frame must move the bar a little but not all the way to 0.8.
        Assert.InRange(fill.FillAmount, 0.01f, 0.3f);
        ui.Host.StepSeconds(3f);
        Assert.Equal(0.8f, fill.FillAmount, 3);

        bar.SetValue(1.3f, true);
        // A forced value is applied inside the call, with no frame stepped, and is clamped to the
        // range 0 to 1.
        Assert.Equal(1f, fill.FillAmount);
        bar.SetValue(-0.2f, true);
        Assert.Equal(0f, fill.FillAmount);
        // Real time: a paused game still sees it move.
        Time.TimeScale = 0f;
        bar.SetValue(0.5f, false);
        ui.Host.StepSeconds(3f);
        Assert.Equal(0.5f, bar.Value, 3);
    }

    /// <summary>
    /// Keeps the expected positions simple and lets a test put a target behind the camera just by
    /// giving it a negative z.
    /// </summary>
    private sealed class FlatProjector : IWorldToScreen
    {
        // World x, y map straight to window pixels; z is the depth.
        public Vector3 WorldToScreenPoint(Vector3 worldPoint) => worldPoint;
    }

    [Fact]
    public void Offscreen_indicator_points_from_the_edge_at_targets_out_of_view()
    {
        using var ui = new UiFixture();
        var hud = UiFactory.Stretched("hud", ui.Root);
        var indicator = hud.GameObject.AddComponent<OffscreenIndicator>();
        indicator.EdgeMargin = 40f;
        ui.Ui.Projector = new FlatProjector();
        var enemy = new GameObject("enemy");
        enemy.AddComponent<OffscreenTarget>();
        enemy.Transform.Position = new Vector3(270, 480, 10); // on screen
        ui.Host.Step();
        Assert.Equal(0, indicator.VisibleArrows);

        enemy.Transform.Position = new Vector3(2000, 480, 10); // far right
        ui.Host.Step();
        Assert.Equal(1, indicator.VisibleArrows);
        var arrow = indicator.Arrows[0];
        var at = arrow.RectTransform.WorldBounds().Center;
        // The margin of 40 units is 20 pixels at scale 0.5, measured in from the right edge of the
        // 540 pixel window.
        Assert.Equal(540 - 20, at.X, 1);
        Assert.Equal(480, at.Y, 1);
        // The arrow points up when unrotated, so pointing right is -90 degrees. Euler angles may
        // come back as 270, which is brought into the signed range first.
        Assert.Equal(-90f, MathUtil.ToEuler(arrow.Transform.LocalRotation).Z is var z && z > 180 ? z - 360 : z, 1);

        // Behind the camera the direction flips: a point up-right behind shows down-left.
        enemy.Transform.Position = new Vector3(370, 580, -5);
        ui.Host.Step();
        at = indicator.Arrows[0].RectTransform.WorldBounds().Center;
        // The target is 100 pixels right of and above the centre, and the negative depth mirrors
        // it to the other side. World bounds have y up, so down means below 480.
        Assert.True(at.X < 270 && at.Y < 480);

        enemy.SetActive(false);
        ui.Host.Step();
        Assert.Equal(0, indicator.VisibleArrows);
        // The arrow object taken earlier must be switched off as well as no longer counted.
        Assert.False(arrow.GameObject.ActiveSelf);
    }

    [Fact]
    public void Offscreen_indicator_falls_back_to_the_main_camera()
    {
        using var ui = new UiFixture();
        var hud = UiFactory.Stretched("hud", ui.Root);
        var indicator = hud.GameObject.AddComponent<OffscreenIndicator>();
        // No projector is set in this test, so the tagged camera at the origin, looking along +z,
        // does the projecting.
        var eye = new GameObject("camera");
        eye.Tag = Camera.MainCameraTag;
        eye.AddComponent<Camera>();
        var enemy = new GameObject("enemy");
        enemy.AddComponent<OffscreenTarget>();
        enemy.Transform.Position = new Vector3(0, 0, 10); // straight ahead
        ui.Host.Step();
        Assert.Equal(0, indicator.VisibleArrows);

        enemy.Transform.Position = new Vector3(-50, 0, 10); // far to the left
        ui.Host.Step();
        Assert.Equal(1, indicator.VisibleArrows);
        // A loose bound: the arrow must sit near the left edge, whatever the default margin.
        Assert.True(indicator.Arrows[0].RectTransform.WorldBounds().Center.X < 100);

        enemy.Transform.Position = new Vector3(2, 0, -10); // behind, a little to the right
        ui.Host.Step();
        // Dividing by a negative depth puts this point left of centre on screen. The indicator's
        // flip for points behind brings it back to the right, the side the target is really on.
        Assert.True(indicator.Arrows[0].RectTransform.WorldBounds().Center.X > 270);
    }
}
