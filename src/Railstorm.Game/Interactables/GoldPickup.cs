using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>Gold left by a killed enemy: once touched it flies to the player and pays out on arrival.</summary>
public class GoldPickup : Pickup
{
    public float speed = 0.1f;
    public GameObject[] coins = [];
    public int amount = 1;

    protected override void OnPicked(PlayerCharacterController playerController)
    {
        for (int i = 0; i < coins.Length; i++)
        {
            if (coins[i].IsAlive()) coins[i].SetActive(i <= amount);
        }
        FlyToPlayerOnce(playerController, Transform, false, () => speed, v => speed = v, PayOut);
    }

    private void PayOut()
    {
        PlayerPrefsManager.Money += amount * (int)(1f + PlayerCharacterController.BoosterGoldPercent);
        MoneyPanel.Instance?.UpdateMoneySlowly();
        PlayPickupFeedback();
        Destroy(GameObject, 0.1f);
    }
}
