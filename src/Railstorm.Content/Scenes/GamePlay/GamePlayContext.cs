using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>What the builders of the "GamePlay" scene share while they wire it, in build order.</summary>
public sealed class GamePlayContext
{
    public required Scene Scene { get; init; }

    // The world.
    public RailChain Railway { get; set; } = new();
    public NavSurface? NavSurface { get; set; }
    public GameObject? NavMeshObject { get; set; }

    // The train and the player on it.
    public Locomotive? Locomotive { get; set; }
    public StationStopController? StopController { get; set; }
    public Transform? TrainRear { get; set; }
    public PlayerCharacterController? Player { get; set; }

    // Cameras.
    public Camera? MainCamera { get; set; }
    public VirtualCamera? MenuCamera { get; set; }
    public VirtualCamera? RunCamera { get; set; }

    // The run.
    public GameManager? GameManager { get; set; }
    public EnviromentSpawner? EnvironmentSpawner { get; set; }
    public EnemySpawner? EnemySpawner { get; set; }

    // The interface: one canvas per layer, later ones on top.
    public Canvas? HudCanvas { get; set; }
    public Canvas? MenuCanvas { get; set; }
    public Canvas? PopupCanvas { get; set; }
    public Canvas? OverlayCanvas { get; set; }
    public MenuUI? Menu { get; set; }
    public QuitGamePopup? QuitPopup { get; set; }
    public GameObject? Hud { get; set; }
    public GameObject? TutAttack { get; set; }
    public GameObject? WaitingBg { get; set; }
    public GameObject? LoadingPanel { get; set; }
    public FloatingJoystick? Joystick { get; set; }
    public GasSelectPopup? GasSelectPopup { get; set; }
    public GameObject? LoseOverlay { get; set; }
    public GameObject? WinOverlay { get; set; }
    public Button? RetryButton { get; set; }
    public Button? ClaimButton { get; set; }
    public WinPanelEvent? WinPanel { get; set; }
}
