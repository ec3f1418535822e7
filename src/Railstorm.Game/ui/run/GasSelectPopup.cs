namespace Railstorm.Game;

/// <summary>The station offer popup: boosters and weapons for gold or an advertisement.</summary>
public class GasSelectPopup : BasePopup
{
    public GasStationController? Station { get; private set; }

    public void Init(GasStationController station) => Station = station;

    /// <summary>Done at this station: close and let the train leave.</summary>
    public void Skip()
    {
        var station = Station;
        Close();
        station?.onCompleteStation?.Invoke();
    }
}
