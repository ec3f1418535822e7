/*
 * Exercises the gold counter and the settings popup on a headless host whose clock moves only when
 * a test steps it. Counter builds a panel resting on a stored amount, and CountTo changes that
 * amount and records each value shown until the count ends. The popup tests drive the open and
 * close animation and the sound toggle through the same handlers the buttons use.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Ui.Menus;

[Collection(GameStaticsCollection.Name)]
public sealed class MoneyAndPopupTests
{
    /// <summary>
    /// The cut falls at seven digits: 999999 is shown whole, while 1000000 keeps its first five
    /// digits followed by dots.
    /// </summary>
    [Theory]
    [InlineData(999999, "999999")]
    [InlineData(1000000, "10000...")]
    [InlineData(1234567, "12345...")]
    [InlineData(0, "0")]
    public void Money_labels(int amount, string label) => Assert.Equal(label, MoneyPanel.MoneyLabel(amount));

    /// <summary>
    /// Gold is stored before Init so that the panel starts out showing it. The two intervals give 1
    /// / 0.05 = 20 ticks per count, from which the step sizes in the theory below follow. The
    /// returned list is empty.
    /// </summary>
    private static (HeadlessHost Host, MoneyPanel Panel, List<int> Shown) Counter(int shown)
    {
        var host = new HeadlessHost();
        var panel = new GameObject("money").AddComponent<MoneyPanel>();
        panel.coinText = new GameObject("label").AddComponent<Text>();
        panel.timeUpdateSecond = 0.05f;
        panel.targetUpdateSecond = 1f;
        PlayerPrefsManager.Money = shown;
        panel.Init();
        var values = new List<int>();
        return (host, panel, values);
    }

    /// <summary>
    /// The first value is recorded before any frame runs, because UpdateMoneySlowly already takes
    /// one step itself. Frames of 0.01 s are finer than the 0.05 s tick, so no intermediate value
    /// is missed, and the limit of 400 frames turns an endless count into a failed assertion
    /// instead of a hang.
    /// </summary>
    private static List<int> CountTo(HeadlessHost host, MoneyPanel panel, int target)
    {
        var values = new List<int>();
        PlayerPrefsManager.Money = target;
        panel.UpdateMoneySlowly();
        values.Add(panel.Shown);
        for (int i = 0; i < 400 && panel._isUpdatingMoney; i++)
        {
            host.Step(1, 0.01f);
            if (values[^1] != panel.Shown) values.Add(panel.Shown);
        }
        return values;
    }

    /// <summary>
    /// The step is the difference divided by 20 ticks: 300 / 20 = 15 and 200 / 20 = 10. A
    /// difference of -5 would give less than one coin, so the step is then one whole coin in the
    /// right direction.
    /// </summary>
    [Theory]
    [InlineData(100, 400, 15)]
    [InlineData(400, 100, -15)]
    [InlineData(105, 100, -1)]
    [InlineData(300, 500, 10)]
    public void The_counter_steps_towards_the_stored_gold_and_stops_exactly_on_it(int from, int to, int step)
    {
        var (host, panel, _) = Counter(from);
        using var _h = host;
        var values = CountTo(host, panel, to);
        Assert.Equal(from + step, values[0]);
        Assert.Equal(to, values[^1]);
        // Steps may be smaller than the nominal one, since the last has to land on the target
        // without passing it.
        Assert.All(values.Zip(values.Skip(1)), pair => Assert.True(Math.Abs(pair.Second - pair.First) <= Math.Abs(step)));
        Assert.All(values, v => Assert.InRange(v, Math.Min(from, to), Math.Max(from, to)));
        Assert.Equal(to.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.coinText!.Value);
        Assert.False(panel._isUpdatingMoney);
    }

    [Fact]
    public void A_running_count_takes_the_new_target_without_a_second_routine()
    {
        var (host, panel, _) = Counter(100);
        using var _h = host;
        PlayerPrefsManager.Money = 400;
        panel.UpdateMoneySlowly();
        host.Step(3, 0.05f);
        PlayerPrefsManager.Money = 150;
        panel.UpdateMoneySlowly();
        // Counted while the panel is still moving: a second request that started its own routine
        // would make this 2.
        int routines = host.Runtime.Routines.Count;
        Assert.True(host.StepUntil(() => !panel._isUpdatingMoney, 5f));
        Assert.Equal(150, panel.Shown);
        Assert.Equal(1, routines);
    }

    /// <summary>
    /// An aspect of 0.45 gives a 900 × 2000 screen, where the popup's own scale of 2 becomes 2 ×
    /// 0.8 = 1.6; at 0.6 it stays 2.
    /// </summary>
    [Theory]
    [InlineData(0.45f, 0.8f)]
    [InlineData(0.6f, 1f)]
    public void A_popup_opens_to_its_scale_shrunk_on_narrow_screens_even_while_paused(float aspect, float factor)
    {
        using var host = new HeadlessHost();
        host.Runtime.Screen.Width = (int)(aspect * 2000);
        host.Runtime.Screen.Height = 2000;
        var popupObject = new GameObject("popup");
        var panel = new GameObject("panel");
        panel.Transform.SetParent(popupObject.Transform);
        var block = new GameObject("block");
        block.Transform.SetParent(popupObject.Transform);
        var popup = popupObject.AddComponent<SettingPopup>();
        popup.popupPanel = panel.Transform;
        popup.blockPanel = block;
        popup._popupPanelScale = new Vector3(2f, 2f, 1f);
        popupObject.SetActive(false);

        // With the time scale at zero, the animations can finish only if they run on unscaled
        // time.
        Time.TimeScale = 0f;
        popup.Show();
        // The block panel is up while the popup opens and goes away once it has reached full size.
        Assert.True(block.ActiveSelf);
        host.StepSeconds(0.6f);
        Assert.False(block.ActiveSelf);
        Assert.True(Vector3.Distance(new Vector3(2f * factor, 2f * factor, 1f), panel.Transform.LocalScale) < 1e-3f);

        popup.Close();
        host.StepSeconds(0.6f);
        Assert.False(popupObject.ActiveSelf);
    }

    [Fact]
    public void Pressing_sound_twice_leaves_it_as_it_was_and_sound_off_mutes()
    {
        using var host = new HeadlessHost();
        var popup = new GameObject("settings").AddComponent<SettingPopup>();
        popup.soundOnToggle = new GameObject("on").AddComponent<Image>();
        popup.soundOffToggle = new GameObject("off").AddComponent<Image>();
        popup.OnClickButton_Sound();
        Assert.False(PlayerPrefsManager.Sound);
        Assert.True(AudioSettings.Mute);
        Assert.True(popup.soundOffToggle.GameObject.ActiveSelf);
        popup.OnClickButton_Sound();
        Assert.True(PlayerPrefsManager.Sound);
        Assert.False(AudioSettings.Mute);
        Assert.True(popup.soundOnToggle.GameObject.ActiveSelf);
        Assert.False(popup.soundOffToggle.GameObject.ActiveSelf);
    }
}
