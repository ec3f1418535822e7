/*
 * Checks the actor registry that combat relies on: one flat list in joining order, and sides
 * listed by the first arrival of their affiliation, here 1, 0, 2. Actors are built in code and the
 * host is stepped before the lists are read.
 */
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Combat;

[Collection(GameStaticsCollection.Name)]
public sealed class ActorsManagerTests
{
    [Fact]
    public void Sides_keep_their_actors_in_joining_order_and_lose_them_when_they_go()
    {
        using var host = new HeadlessHost();
        var manager = new GameObject("actors").AddComponent<ActorsManager>();
        Actor Joined(string name, int affiliation)
        {
            var actor = new GameObject(name).AddComponent<Actor>();
            actor.Affiliation = affiliation;
            return actor;
        }
        var a = Joined("a", 1);
        var player = Joined("player", 0);
        var b = Joined("b", 1);
        var c = Joined("c", 2);
        host.Step();

        Assert.Equal([a, player, b, c], manager.Actors);
        Assert.Equal([1, 0, 2], manager.Sides.Select(s => s.Affiliation));
        Assert.Equal([a, b], manager.Sides[0].Members);

        // Adding an actor that is already listed must leave no second entry behind, since after
        // the destroy neither list may still hold it.
        manager.Add(a);
        EngineObject.Destroy(a.GameObject);
        host.Step();
        Assert.Equal([player, b, c], manager.Actors);
        Assert.Equal([b], manager.Sides[0].Members);
    }
}
