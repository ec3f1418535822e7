using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>
/// Asks before the game ends (the menu's and the pause panel's Quit). Ending goes the way the window's close does:
/// the frame finishes, the store is closed with everything written, and the game exits with success.
/// </summary>
public class QuitGamePopup : BasePopup
{
    public Button? confirmButton;
    public Button? cancelButton;

    /// <summary>Only a game that can end itself (the desktop) offers Quit.</summary>
    public static bool Offered => Runtime.Current.Application.CanQuit;

    /// <summary>Wires the two buttons; the builder calls it once they are set.</summary>
    public void Wire()
    {
        confirmButton?.OnClick.AddListener(Confirm);
        cancelButton?.OnClick.AddListener(Close);
        closeControl ??= cancelButton;
    }

    public void Confirm()
    {
        if (!IsOpen) return;
        Log.Info("The player quit the game.");
        Application.Quit();
    }
}
