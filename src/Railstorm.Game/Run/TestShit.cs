using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>Builds its world map popup before the first frame, for scenes without a menu to do it.</summary>
public class TestShit : Behaviour
{
    public WorldMapPopup? worldMapPopup;

    protected override void Start()
    {
        if (worldMapPopup.IsAlive()) worldMapPopup.Init();
    }
}
