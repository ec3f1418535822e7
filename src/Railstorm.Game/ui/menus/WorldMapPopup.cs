namespace Railstorm.Game;

/// <summary>The world map of chapters and levels.</summary>
public class WorldMapPopup : BasePopup
{
    public bool MoveNextLevelOnShow { get; private set; }

    public void Init() { }

    public void SetMoveNextLevelOnShow(bool value) => MoveNextLevelOnShow = value;
}
