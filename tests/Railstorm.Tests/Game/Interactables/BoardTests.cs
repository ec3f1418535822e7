/*
 * Checks how the selection, gold and skip boards park, slide into place, take shots and report
 * back through callbacks. A generic rig builds one board with its health, hit zone and widgets
 * inside a headless host, and each test disposes its own rig. Tests call Init before ShowBoard or
 * HideBoard, then step simulated time, because movement and collider changes only progress while
 * the host steps. Callbacks append words to a shared list, so both their order and their absence
 * can be asserted.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Interactables;

public sealed class BoardTests
{
    private sealed class Rig<T> : IDisposable where T : Behaviour, new()
    {
        public readonly HeadlessHost Host = new();
        public readonly T Board;
        public readonly Health Health;
        public readonly BoxCollider Collider;
        public readonly Text Name;
        public readonly Text Money;
        public readonly Text Ad;
        public readonly Image Fill;
        public readonly Transform Stand;
        public readonly List<string> Calls = new();

        public Rig()
        {
            Host.Runtime.Templates.Register(new Template("preview", () => new GameObject("preview")));
            var parent = new GameObject("station");
            // The parent stands 100 units off the origin, so a board that mixed up world and local
            // positions would fail the LocalPosition checks.
            parent.Transform.Position = new Vector3(100f, 0f, 0f);
            var go = new GameObject("board");
            go.Transform.SetParent(parent.Transform, false);
            Health = go.AddComponent<Health>();
            Health.MaxHealth = 30f;
            // The collider and Damageable sit on a child while Health is on the board itself, so a
            // shot has to find its way up the hierarchy.
            var hitZone = new GameObject("hit zone");
            hitZone.Transform.SetParent(go.Transform, false);
            Collider = hitZone.AddComponent<BoxCollider>();
            hitZone.AddComponent<Damageable>();
            Name = Widget<Text>("name");
            Money = Widget<Text>("money");
            Ad = Widget<Text>("ad");
            Fill = Widget<Image>("fill");
            Stand = new GameObject("stand").Transform;
            Stand.SetParent(go.Transform, false);
            Stand.LocalPosition = new Vector3(0f, 2f, 0f);

            // Fields are set before the board wakes, as a template builder would.
            go.SetActive(false);
            Board = go.AddComponent<T>();
            // Type patterns also match subclasses, so a board derived from either type gets its
            // fields here. A type that matches neither case would keep its own defaults.
            switch (Board)
            {
                case SelectionBoard s:
                    s.rootLocalPosition = new Vector3(0f, 3f, 10f);
                    s.boostedBoardCollider = Collider;
                    s.boardHealth = Health;
                    s.fillImage = Fill;
                    s.nameText = Name;
                    s.moneyText = Money;
                    s.adText = Ad;
                    s.placeDemoPos = Stand;
                    break;
                case SkipBoard k:
                    k.rootLocalPosition = new Vector3(0f, 3f, 10f);
                    k.boostedBoardCollider = Collider;
                    k.boardHealth = Health;
                    k.fillImage = Fill;
                    break;
            }
            go.SetActive(true);
            Host.Step();
        }

        private static TW Widget<TW>(string name) where TW : Component, new() => new GameObject(name).AddComponent<TW>();

        public void Shoot(float damage) => Collider.GetComponent<Damageable>()!.InflictDamage(damage, false, null);

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// With a root height of 3, an offset of -5 parks the selection board at y = -2, and 20 parks
    /// the other two at y = 23.
    /// </summary>
    [Theory]
    [InlineData(typeof(SelectionBoard), -5f)]
    [InlineData(typeof(GoldBoard), 20f)]
    [InlineData(typeof(SkipBoard), 20f)]
    public void An_enabled_board_waits_parked_below_or_above_its_place(Type kind, float offset)
    {
        // The type arrives at run time but Rig needs it at compile time, so each case picks its
        // own generic call.
        Vector3 parked = kind == typeof(SelectionBoard) ? Park<SelectionBoard>() : kind == typeof(GoldBoard) ? Park<GoldBoard>() : Park<SkipBoard>();
        Assert.Equal(new Vector3(0f, 3f + offset, 10f), parked);

        static Vector3 Park<T>() where T : Behaviour, new()
        {
            using var rig = new Rig<T>();
            return rig.Board.Transform.LocalPosition;
        }
    }

    [Fact]
    public void A_booster_offer_shows_its_price_and_is_only_shootable_once_shown()
    {
        using var rig = new Rig<SelectionBoard>();
        var booster = new DamageBoosterSO { description = "攻击力提升", boosterCost = 100, demoPrefab = new TemplateRef("preview") };
        // A cost of 100 with 0.5 passed to Init must read 150, the price raised by half. The true
        // argument selects the price label; UpdateBoard(false) below swaps it for the advert label
        // and leaves the price text as it was.
        rig.Board.Init(booster, 0.5f, true, () => rig.Calls.Add("show"), () => rig.Calls.Add("hide"), () => rig.Calls.Add("destroy"));
        Assert.Equal("<sprite=0> 150", rig.Money.Value);
        Assert.True(rig.Money.GameObject.ActiveSelf);
        Assert.False(rig.Ad.GameObject.ActiveSelf);
        Assert.Equal("攻击力提升", rig.Name.Value);
        Assert.Same(rig.Stand, rig.Board.demoPrefab!.Transform.Parent);

        rig.Board.UpdateBoard(false);
        Assert.False(rig.Money.GameObject.ActiveSelf);
        Assert.True(rig.Ad.GameObject.ActiveSelf);
        Assert.Equal("<sprite=0> 150", rig.Money.Value);

        rig.Board.ShowBoard();
        // The slide is still running after 0.5 s and has finished by 1.1 s in total. The collider
        // must stay off until then, so a moving board can't be shot.
        rig.Host.StepSeconds(0.5f);
        Assert.False(rig.Collider.Enabled);
        rig.Host.StepSeconds(0.6f);
        Assert.True(rig.Collider.Enabled);
        Assert.Equal(new Vector3(0f, 3f, 10f), rig.Board.Transform.LocalPosition);
        Assert.Equal(new[] { "show" }, rig.Calls);

        // The fill shows damage taken, not health left: 10 of 30 gives 1/3. The next 25 brings the
        // total to 35, past the maximum, which runs the destroy callback without the hide
        // callback.
        rig.Shoot(10f);
        Assert.Equal(1f / 3f, rig.Fill.FillAmount, 3);
        rig.Shoot(25f);
        Assert.Equal(new[] { "show", "destroy" }, rig.Calls);

        // A new offer on the same board restarts its health and replaces the preview.
        var first = rig.Board.demoPrefab;
        rig.Board.Init(booster, 0f, true, null, null, null);
        // The old preview is checked only after a step, which gives its destruction time to take
        // effect.
        rig.Host.Step();
        Assert.False(first.IsAlive());
        Assert.Equal(30f, rig.Health.CurrentHealth);
        Assert.Equal(0f, rig.Fill.FillAmount);
    }

    [Fact]
    public void An_unlocked_weapon_offer_shows_neither_price_nor_advert()
    {
        using var rig = new Rig<SelectionBoard>();
        var weapon = new WeaponSO { weaponName = "Hornet", weaponCost = 500, defaultUnlock = true };
        // The default unlock has to win over both the cost of 500 and the true argument, either of
        // which could otherwise bring up a label.
        rig.Board.Init(weapon, 0f, true, null, null, null);
        Assert.False(rig.Money.GameObject.ActiveSelf);
        Assert.False(rig.Ad.GameObject.ActiveSelf);
        Assert.Equal("Hornet", rig.Name.Value);
    }

    [Fact]
    public void Showing_a_skip_board_while_it_moves_out_cancels_the_hide()
    {
        using var rig = new Rig<SkipBoard>();
        rig.Board.Init(() => rig.Calls.Add("hide"), () => rig.Calls.Add("destroy"));
        rig.Board.ShowBoard();
        rig.Host.StepSeconds(1.1f);
        // Hiding starts from a fully shown board, and 0.5 s leaves it partway out with its
        // collider already off.
        rig.Board.HideBoard();
        rig.Host.StepSeconds(0.5f);
        Assert.False(rig.Collider.Enabled);
        rig.Board.ShowBoard();
        // This wait outlasts what was left of the hide as well as the new slide in, so a hide that
        // had not been cancelled would have added its word to the list by now.
        rig.Host.StepSeconds(1.5f);
        Assert.Empty(rig.Calls);
        Assert.True(rig.Collider.Enabled);
        Assert.Equal(new Vector3(0f, 3f, 10f), rig.Board.Transform.LocalPosition);
    }
}
