using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>The scene's list of combatants, searched by the enemies' detection.</summary>
public class ActorsManager : Behaviour
{
    // The same actors by affiliation, each side in the order its actors joined: a crowd's detection looks only at the
    // other sides, instead of every enemy walking every other enemy.
    private readonly List<Side> _sides = new();

    public List<Actor> Actors { get; } = new();
    public GameObject? Player { get; private set; }

    /// <summary>The affiliations in the order they first joined, with their actors.</summary>
    public IReadOnlyList<Side> Sides => _sides;

    public void SetPlayer(GameObject player) => Player = player;

    public void Add(Actor actor)
    {
        ArgumentNullException.ThrowIfNull(actor);
        if (Actors.Contains(actor)) return;
        Actors.Add(actor);
        SideOf(actor.Affiliation).Members.Add(actor);
    }

    public void Remove(Actor actor)
    {
        if (!Actors.Remove(actor)) return;
        foreach (var side in _sides) side.Members.Remove(actor);
    }

    private Side SideOf(int affiliation)
    {
        foreach (var side in _sides)
        {
            if (side.Affiliation == affiliation) return side;
        }
        var added = new Side(affiliation);
        _sides.Add(added);
        return added;
    }

    public sealed class Side(int affiliation)
    {
        public int Affiliation { get; } = affiliation;
        public List<Actor> Members { get; } = new();
    }
}
