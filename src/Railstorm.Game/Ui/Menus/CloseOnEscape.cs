using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>Lets Esc close a full screen that is not a popup (the weapon screen, the shop, the leaderboard) by pressing its close control.</summary>
public class CloseOnEscape : Behaviour, IEscapeClosable
{
    public Button? closeButton;
    public bool pausesRun = true;

    public bool IsOpen => GameObject.ActiveInHierarchy;

    public bool PausesRun => pausesRun;

    public bool RequestClose() => EscapeNavigator.PressIfOffered(closeButton);
}
