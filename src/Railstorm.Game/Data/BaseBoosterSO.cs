using System.Text.Json.Serialization;
using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>A booster of a run: one of seven kinds, each changing one aspect of the player's rig. In JSON its "kind" comes first.</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "kind")]
[JsonDerivedType(typeof(DamageBoosterSO), "Damage")]
[JsonDerivedType(typeof(MagazineBoosterSO), "Magazine")]
[JsonDerivedType(typeof(ReloadBoosterSO), "Reload")]
[JsonDerivedType(typeof(MaxHealthBoosterSO), "MaxHealth")]
[JsonDerivedType(typeof(HealingBoosterSO), "Healing")]
[JsonDerivedType(typeof(ReduceDamageBoosterSO), "ReduceDamage")]
[JsonDerivedType(typeof(GoldBoosterSO), "Gold")]
public abstract class BaseBoosterSO : DataAsset
{
    public string boosterName = "";
    public string description = "";
    public bool isStackable;
    public SpriteRef boosterSprite;
    public TemplateRef demoPrefab;
    public int boosterCost;

    /// <summary>The price at a station with this fee, by the one price rule.</summary>
    public int PriceWithFee(float feePercent) => Price.WithFee(boosterCost, feePercent);

    public bool CanBuyBooster(float feePercent) => Price.CanAfford(boosterCost, feePercent);

    /// <summary>Applies the booster to the player's rig for the rest of the run.</summary>
    public virtual void AddBooster(PlayerCharacterController playerCharacterController) { }

    /// <summary>Nothing takes a booster off during a run; kept for symmetry with <see cref="AddBooster"/>.</summary>
    public virtual void RemoveBooster(PlayerCharacterController playerCharacterController) { }
}
