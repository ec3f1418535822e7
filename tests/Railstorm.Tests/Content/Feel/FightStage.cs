using System.Numerics;
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Engine.Sdk;
using Railstorm.Game;

namespace Railstorm.Tests.Content.Feel;

/// <summary>The shipped "GamePlay" scene, headless, with virtual input, started into a run.</summary>
internal sealed class FightStage : IDisposable
{
    public HeadlessHost Host { get; }
    public VirtualInputBackend Input { get; }

    public FightStage(int chapter = 0, int level = 2, Action<Settings>? configure = null, string? dataPath = null)
    {
        AdsController.ResetInstance();
        Host = ContentHost.Start(rethrow: true, dataPath: dataPath, configure: configure);
        Host.Runtime.GetSystem<NetworkSystem>().ForcedReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Input = VirtualInputBackend.Install(Host.Runtime);
        PlayerPrefsManager.Chapter = chapter;
        PlayerPrefsManager.Level = level;
        Host.Runtime.Scenes.LoadNow(SceneCatalog.GamePlay);
        Host.Step(3);
    }

    public GameManager Game => SceneManager.FindObjectOfType<GameManager>()!;
    public PlayerLookController Look => SceneManager.FindObjectOfType<PlayerLookController>()!;
    public PlayerCharacterController Player => Game.playerControl!;

    /// <summary>Presses Play and closes the weapon recommendation if it opens.</summary>
    public FightStage Play()
    {
        var review = Host.Runtime.GetSystem<ReviewService>();
        if (review.IsPromptVisible) review.Dismiss();
        Game.OnClickButton_PlayButton();
        var popup = Game.menuUI!.recommendWeaponPopup!;
        if (popup.IsShowing) popup.Close();
        Host.StepSeconds(0.6f);
        return this;
    }

    /// <summary>A point of the aiming zone (the lower two thirds) as a fraction of the window.</summary>
    public Vector2 At(float x, float y) => new(Host.Runtime.Screen.Width * x, Host.Runtime.Screen.Height * y);

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
    }
}
