namespace Railstorm.Game;

/// <summary>Tells the player there is no connection.</summary>
public class InternetPopup : BasePopup
{
}
