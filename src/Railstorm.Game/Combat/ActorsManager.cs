using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>The scene's list of combatants, searched by the enemies' detection.</summary>
public class ActorsManager : Behaviour
{
    public List<Actor> Actors { get; } = new();
    public GameObject? Player { get; private set; }

    public void SetPlayer(GameObject player) => Player = player;
}
