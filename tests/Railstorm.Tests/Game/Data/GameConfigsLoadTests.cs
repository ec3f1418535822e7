/*
 * Loads the root configuration asset from JSON text and checks how names, polymorphic boosters and
 * missing sections come out, then resolves template names through the running host. The asset
 * instance is static and outlives a host, so the first test resets it before and after use, and
 * the collection attribute keeps test classes sharing it from running in parallel.
 */
using System.Text;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Data;

[Collection(GameStaticsCollection.Name)]
public sealed class GameConfigsLoadTests
{
    private const string Fixture = """
    {
      // comments are allowed in authored data
      "weaponDataSO": { "weaponSOs": [ { "weaponId": 0, "weaponType": "Rocket", "weaponControllerPrefabs": "Weapon.Test", "icon": "Icon.Test" } ] },
      "moduleDataSO": { "moduleDatas": [ { "enemyOnModules": [ { "enemyID": 0, "enemyAmmount": 2, "enemyPositionInterval": 0.5 } ] } ] },
      "boosterDictionarySO": { "boosterDictionary": {
        "Gold": { "boosterSOs": [ { "kind": "Gold", "goldBoostPercent": 2.0, "boosterCost": 40 } ] },
        "Supply": { "boosterSOs": [ { "kind": "ReduceDamage", "reduceDamagePercent": -25 }, { "kind": "Healing", "healingOverTimePercent": 10 } ] }
      } },
      "startPointSprite": "Icon.Start",
      "railSprite": [ "Icon.Rail", null ]
    }
    """;

    [Fact]
    public void The_root_asset_loads_from_the_packaged_resource_named_after_it()
    {
        GameConfigsSO.ResetInstance();
        using var host = new HeadlessHost();
        // The resource must be registered before Instance is first read, because that read loads
        // the asset and keeps it.
        host.Runtime.Resources.RegisterFile("GameConfigsSO", () => new MemoryStream(Encoding.UTF8.GetBytes(Fixture)));

        var configs = GameConfigsSO.Instance;
        try
        {
            var weapon = configs.weaponDataSO.weaponSOs.Single();
            Assert.Equal(WeaponType.Rocket, weapon.weaponType);
            Assert.Equal("Weapon.Test", weapon.weaponControllerPrefabs.Name);
            // The fixture leaves out demoPrefab, and a missing reference reads as an unset value
            // that can still be queried.
            Assert.False(weapon.demoPrefab.IsSet);
            Assert.Equal("Icon.Test", weapon.icon.Name);

            var module = configs.moduleDataSO.moduleDatas.Single();
            Assert.Equal(2, module.enemyOnModules.Single().enemyAmmount);
            Assert.Empty(module.objectOnModules); // absent reads as empty

            // The "kind" text in the JSON selects the concrete booster class, so the list holds a
            // GoldBoosterSO and not just the base type.
            var gold = Assert.IsType<GoldBoosterSO>(configs.boosterDictionarySO.GetBoosters(BoosterType.Gold)[0]);
            Assert.Equal(2.0f, gold.goldBoostPercent);
            var supply = configs.boosterDictionarySO.GetBoosters(BoosterType.Supply);
            Assert.Equal(-25, Assert.IsType<ReduceDamageBoosterSO>(supply[0]).reduceDamagePercent);
            Assert.IsType<HealingBoosterSO>(supply[1]);
            Assert.Empty(configs.boosterDictionarySO.GetBoosters(BoosterType.Attack));

            Assert.Equal("Icon.Start", configs.startPointSprite.Name);
            // The null entry keeps its place as an unset reference, so positions in the array
            // still match the authored data.
            Assert.Equal([true, false], configs.railSprite.Select(s => s.IsSet));
            Assert.Empty(configs.chapterDataSO.chapterDatas);
            // A second read must return the object already loaded, not parse the resource again.
            Assert.Same(configs, GameConfigsSO.Instance);
        }
        finally
        {
            GameConfigsSO.ResetInstance();
        }
    }

    [Fact]
    public void A_named_template_resolves_through_the_current_runtime()
    {
        using var host = new HeadlessHost();
        var template = new Template("Weapon.Test", () => new GameObject("gun"));
        host.Runtime.Templates.Register(template);
        var named = Json.FromJson<WeaponSO>("""{ "weaponControllerPrefabs": "Weapon.Test", "demoPrefab": "Missing" }""")!;

        Assert.Same(template, named.weaponControllerPrefabs.Template);
        Assert.False(named.demoPrefab.TryGet(out _));
        // An unknown name deserialises without error and fails only on use: TryGet reports false,
        // while Template throws.
        Assert.Throws<KeyNotFoundException>(() => named.demoPrefab.Template);
        // Writing puts out the name alone, so the resolved template never ends up in the saved
        // text.
        Assert.Contains("\"weaponControllerPrefabs\":\"Weapon.Test\"", Json.ToJson(named), StringComparison.Ordinal);
    }
}
