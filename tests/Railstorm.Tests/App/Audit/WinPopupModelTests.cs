using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Tests.App.Audit;

/// <summary>
/// The audit's popups on the game's own win screens: the map moving on over the win's fade passes, and each screen
/// of the win put live under the map is caught.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class WinPopupModelTests
{
    public static TheoryData<string, string[]> Faults => new()
    {
        { "none", [] },
        {
            "win panel under the map",
            ["popup 'WinPanel' is open together with 'WorldMapPopup'", "WinPanel/ClaimX: a tap at its centre lands on popup 'WorldMapPopup'"]
        },
        { "reward card under the map", ["GunReward/Next: a tap at its centre lands on popup 'WorldMapPopup'"] },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Only_the_map_is_live_while_it_moves_on_after_a_win(string fault, string[] expected)
    {
        using var host = ContentHost.Start();
        PlayerPrefsManager.Chapter = 0;
        PlayerPrefsManager.Level = 0;
        host.Runtime.Scenes.LoadNow(SceneCatalog.GamePlay);
        host.Step();
        var game = SceneManager.FindObjectOfType<GameManager>()!;
        var map = SceneManager.FindObjectOfType<WorldMapPopup>(true)!;
        var panel = SceneManager.FindObjectOfType<WinPanelEvent>(true)!;
        var sequence = SceneManager.FindObjectOfType<WinSequence>()!;
        var driver = new ScreenAuditDriver();
        host.Runtime.AddSystem(driver);

        // The first level's win: the fade comes up under the map while the train moves on and a weapon fills.
        game.OnCompleteLevel();
        Assert.True(host.StepUntil(() => map.closeButton!.GameObject.ActiveInHierarchy, 8f));
        Assert.True(sequence.RewardPending);
        switch (fault)
        {
            case "win panel under the map":
                panel.GameObject.SetActive(true);
                host.StepSeconds(1.5f);
                break;
            case "reward card under the map":
                // As before the win screens took turns: the card filled at once, behind the map.
                sequence.Enabled = false;
                game.gunReward!.GameObject.SetActive(true);
                game.gunReward.Replay();
                host.StepSeconds(2f);
                break;
        }
        host.Step();

        var snapshot = UiSnapshot.Capture(host.Runtime.GetSystem<UiSystem>(), driver.Popups());
        Assert.Contains(snapshot.LivePopups, p => p.Name == "WinOverlay");
        var found = UiChecks.Run(snapshot).Select(v => v.ToString()).ToList();
        if (expected.Length == 0) Assert.Empty(found);
        foreach (var what in expected) Assert.Contains(found, v => v.Contains(what, StringComparison.Ordinal));
        GameConfigsSO.ResetInstance();
    }
}
