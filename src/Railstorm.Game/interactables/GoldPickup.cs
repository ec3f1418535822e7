using System.Collections;
using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>Gold left by a killed enemy: once touched it flies to the player and pays out on arrival.</summary>
public class GoldPickup : Pickup
{
    private const float StartDelay = 0.6f;

    public float speed = 0.1f;
    public GameObject[] coins = [];
    public int amount = 1;

    private WaitForSeconds _wait = null!;
    private bool m_Collecting;

    protected override void Start()
    {
        base.Start();
        _wait = new WaitForSeconds(0.01f);
    }

    protected override void OnPicked(PlayerCharacterController playerController)
    {
        for (int i = 0; i < coins.Length; i++)
        {
            if (coins[i].IsAlive()) coins[i].SetActive(i <= amount);
        }
        // A second touch while flying would pay twice.
        if (m_Collecting) return;
        m_Collecting = true;
        StartCoroutine(Fly(playerController));
    }

    private IEnumerator Fly(PlayerCharacterController player) =>
        FlyToPlayer(player, Transform, false, StartDelay, () => speed, v => speed = v, _wait ??= new WaitForSeconds(0.01f), PayOut);

    private void PayOut()
    {
        PlayerPrefsManager.Money += amount * (int)(1f + PlayerCharacterController.BoosterGoldPercent);
        MoneyPanel.Instance?.UpdateMoneySlowly();
        PlayPickupFeedback();
        Destroy(GameObject, 0.1f);
    }
}
