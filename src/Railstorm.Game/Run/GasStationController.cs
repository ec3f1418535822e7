using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>
/// A station beside the track: draws its offers when the train arrives, opens the offer popup (or lets the train
/// go at once) when it has stopped, and closes its barrier while the train stands there.
/// </summary>
public class GasStationController : Behaviour
{
    /// <summary>Weapons no station may offer in this run: the equipped ones and every one taken at a station.</summary>
    public static List<int> weaponExceptionList = new();

    public GameManager? gameManager { get; set; }
    public StationStopTrigger? stopTrigger;
    public TweenAnimation? stopBarrie;
    public PlayerCharacterController? playerCharacterController;
    public Action? onCompleteStation;
    public BaseBoosterSO? booster1;
    public BaseBoosterSO? booster2;
    public BaseBoosterSO? goldBooster;
    public int weapon1Index = -1;
    public int weapon2Index = -1;
    public float boosterFee;
    public float weaponFee;
    public float boostedLifeTime;
    public int boostedCount;

    private GasSelectPopup? _gasSelectPopup;

    public void Init(Action onCompleteStation, PlayerCharacterController playerCharacterController, GasSelectPopup gasSelectPopup, float boosterFee, float weaponFee)
    {
        _gasSelectPopup = gasSelectPopup;
        this.onCompleteStation = onCompleteStation + (() => stopBarrie?.PlayBackwards());
        this.playerCharacterController = playerCharacterController;
        if (boosterFee != 0f) this.boosterFee = boosterFee;
        if (weaponFee != 0f) this.weaponFee = weaponFee;
    }

    public void OnReachStation()
    {
        stopTrigger?.GameObject.SetActive(false);
        var boosters = GetRandomBooster(2);
        booster1 = boosters.Length > 0 ? boosters[0] : null;
        booster2 = boosters.Length > 1 ? boosters[1] : null;
        var configs = GameConfigsSO.Instance;
        var goldList = configs.boosterDictionarySO.GetBoosters(BoosterType.Gold);
        goldBooster = goldList.Length > 0 ? goldList[0] : null;

        // One candidate per kind the player lacks; the station shows two of them in turn, so the kinds come round
        // station after station instead of the last kind at every one.
        var candidates = configs.weaponDataSO.GetRandomWeaponIndexPriority(weaponExceptionList.ToArray(), int.MaxValue);
        var weapons = TakeInTurn(candidates, CampaignStationNumber(configs), 2);
        weapon1Index = weapons.Length > 0 ? weapons[0] : -1;
        weapon2Index = weapons.Length > 1 ? weapons[1] : -1;

        _gasSelectPopup?.Init(this);
        stopBarrie?.PlayForward();
    }

    /// <summary><paramref name="count"/> candidates from position <paramref name="turn"/> × count on, wrapping round, in their order.</summary>
    public static int[] TakeInTurn(int[] candidates, int turn, int count)
    {
        ArgumentNullException.ThrowIfNull(candidates);
        if (candidates.Length <= count) return candidates;
        int start = (int)((long)Math.Max(turn, 0) * count % candidates.Length);
        var taken = new int[count];
        for (int i = 0; i < count; i++) taken[i] = candidates[(start + i) % candidates.Length];
        Array.Sort(taken, (a, b) => Array.IndexOf(candidates, a).CompareTo(Array.IndexOf(candidates, b)));
        return taken;
    }

    /// <summary>How many stations come before this one: those of earlier tiers, of every earlier level, then this level's.</summary>
    private int CampaignStationNumber(GameConfigsSO configs)
    {
        int chapter = PlayerPrefsManager.Chapter, level = PlayerPrefsManager.Level;
        var chapters = configs.chapterDataSO.chapterDatas;
        int number = 0, campaign = 0;
        for (int c = 0; c < chapters.Length; c++)
        {
            for (int l = 0; l < chapters[c].chapterLevels.Length; l++)
            {
                int stations = Array.FindAll(configs.GetLevelDatas(l, c).levelModules, m => m == -1).Length;
                campaign += stations;
                if (c < chapter || (c == chapter && l < level)) number += stations;
            }
        }
        // A campaign played again goes on with the turn where the last one stopped.
        number += (int)((long)PlayerPrefsManager.Tier * campaign % int.MaxValue);
        var spawner = gameManager.IsAlive() ? gameManager.enviromentSpawner : null;
        return number + (spawner.IsAlive() ? Math.Max(spawner.CurrentGasStationIndex, 0) : 0);
    }

    public BaseBoosterSO?[] GetRandomBooster(int number)
    {
        var dictionary = GameConfigsSO.Instance.boosterDictionarySO;
        var health = playerCharacterController.IsAlive() ? playerCharacterController.PlayerHealth : null;
        float ratio = health.IsAlive() ? health.GetRatio() : 1f;
        if (ratio >= 0.75f) return dictionary.GetRandomBoosterType(BoosterType.Attack, number);
        if (ratio < 0.35f) return dictionary.GetRandomBoosterType(BoosterType.Supply, number);
        var result = new BaseBoosterSO?[number];
        for (int i = 0; i < number; i++)
        {
            var kind = i % 2 == 0 ? BoosterType.Attack : BoosterType.Supply;
            result[i] = dictionary.GetRandomBoosterType(kind, 1)[0];
        }
        return result;
    }

    public void OnTrainStop()
    {
        if (booster1 is not null || booster2 is not null || weapon1Index >= 0 || weapon2Index >= 0)
        {
            if (_gasSelectPopup.IsAlive())
            {
                _gasSelectPopup.Show();
                return;
            }
        }
        onCompleteStation?.Invoke();
    }
}
