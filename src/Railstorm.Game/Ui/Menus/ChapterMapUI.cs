using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>
/// One chapter's page of the world map: level markers joined by rails, the boss marker, and on the current
/// chapter the train icon, which moves along a rail's curve to the next level in 64 hops.
/// </summary>
public class ChapterMapUI : Behaviour
{
    public const int BezierHops = 64;
    private const float HopSeconds = 0.02f;
    private const float HopFraction = 0.015625f;

    public Transform? contentHolder;
    public LevelMapUI[] levelMapUIs = [];
    public RailMapUI[] railMapUIs = [];
    public BossMapUI? bossMapUI;
    /// <summary>Optional: the rail from the last level marker to the boss marker, lit once the boss is next.</summary>
    public RailMapUI? bossRailMapUI;
    /// <summary>Optional: the lock shown over a chapter the player has not reached.</summary>
    public GameObject? lockedSign;
    public Image? trainImage;

    private int _currentLevel;
    private int _nextLevel;
    private int _lerpOnBezier;
    private Action? _onCompleteMoveNextLevel;

    public int CurrentLevel => _currentLevel;
    public int LerpOnBezier => _lerpOnBezier;
    public bool IsCulled => contentHolder.IsAlive() && !contentHolder.GameObject.ActiveSelf;
    public bool IsLocked => lockedSign.IsAlive() && lockedSign.ActiveSelf;

    /// <summary>About how long <see cref="MoveNextLevel"/> takes at <paramref name="frameTime"/> seconds a frame: a hop ends on the first frame after its time is up.</summary>
    public float MoveNextSeconds(float frameTime)
    {
        if (_nextLevel >= levelMapUIs.Length) return BossMapUI.DefeatSeconds;
        float hop = frameTime <= 0f ? HopSeconds : MathF.Ceiling(HopSeconds / frameTime - 1e-4f) * frameTime;
        return BezierHops * hop;
    }

    public void Init(bool isCulling, bool isCurrentChapter, int level)
    {
        _currentLevel = level;
        // Finished chapters pass the largest level; only the current chapter ever moves on from it.
        _nextLevel = level == int.MaxValue ? level : level + 1;
        _lerpOnBezier = 0;

        for (int i = 0; i < levelMapUIs.Length; i++)
        {
            var marker = levelMapUIs[i];
            if (!marker.IsAlive()) continue;
            marker.Init(i <= level ? MapUIStatus.Unlock : i == _nextLevel ? MapUIStatus.Blur : MapUIStatus.Locked);
            marker.StopHightlighting();
        }
        for (int i = 0; i < railMapUIs.Length; i++)
        {
            var rail = railMapUIs[i];
            if (!rail.IsAlive()) continue;
            rail.Init(i < level ? MapUIStatus.Unlock : i == level ? MapUIStatus.Blur : MapUIStatus.Locked);
        }
        bossMapUI?.SetBossDefeated(level > levelMapUIs.Length - 1);
        int last = levelMapUIs.Length - 1;
        if (bossRailMapUI.IsAlive())
            bossRailMapUI.Init(level > last ? MapUIStatus.Unlock : level == last ? MapUIStatus.Blur : MapUIStatus.Locked);
        lockedSign?.SetActive(level < 0);

        if (trainImage.IsAlive())
        {
            trainImage.GameObject.SetActive(isCurrentChapter);
            if (isCurrentChapter && level >= 0 && level < levelMapUIs.Length && levelMapUIs[level].IsAlive())
                trainImage.Transform.LocalPosition = levelMapUIs[level].Transform.LocalPosition;
        }
        if (level >= 0 && level < levelMapUIs.Length) levelMapUIs[level]?.DoHightlighting();
        if (bossMapUI.IsAlive() && bossMapUI.levelImage.IsAlive()) bossMapUI.levelImage.Color = Color.White;
        SetCulling(isCulling);
    }

    public void SetCulling(bool isCulling) => contentHolder?.GameObject.SetActive(!isCulling);

    public void MoveNextLevel(Action onCompleteMoveNext)
    {
        if (_currentLevel >= 0 && _currentLevel < levelMapUIs.Length) levelMapUIs[_currentLevel]?.StopHightlighting();
        if (_nextLevel >= levelMapUIs.Length)
        {
            trainImage?.GameObject.SetActive(false);
            if (bossRailMapUI.IsAlive() && bossRailMapUI.railImage.IsAlive()) bossRailMapUI.railImage.Color = Color.White;
            if (bossMapUI.IsAlive()) bossMapUI.DoBossDefeated(onCompleteMoveNext);
            else onCompleteMoveNext?.Invoke();
            return;
        }
        var rail = RailAt(_currentLevel);
        if (rail is null || !trainImage.IsAlive())
        {
            // A page without this rail or train cannot show the trip; it still arrives.
            _onCompleteMoveNextLevel = onCompleteMoveNext;
            FinishMove();
            return;
        }
        if (rail.railImage.IsAlive()) rail.railImage.Color = Color.White;
        _onCompleteMoveNextLevel = onCompleteMoveNext;
        MoveStep();
    }

    private void MoveStep()
    {
        if (_lerpOnBezier >= BezierHops)
        {
            FinishMove();
            return;
        }
        _lerpOnBezier++;
        float t = _lerpOnBezier * HopFraction;
        var rail = RailAt(_currentLevel)!;
        trainImage!.Transform.TweenMove(rail.GetWorldPointAtTime(t), HopSeconds).SetEase(Ease.OutQuad).OnComplete(MoveStep);
    }

    private void FinishMove()
    {
        _currentLevel = _nextLevel;
        _nextLevel = _currentLevel + 1;
        _lerpOnBezier = 0;
        var blur = new Color(0.3f, 0.3f, 0.3f, 1f);
        if (_nextLevel < levelMapUIs.Length)
        {
            if (levelMapUIs[_nextLevel]?.levelImage is { } next && next.IsAlive()) next.Color = blur;
            var rail = RailAt(_currentLevel);
            if (rail is not null && rail.railImage.IsAlive()) rail.railImage.Color = blur;
        }
        if (_currentLevel < levelMapUIs.Length && levelMapUIs[_currentLevel].IsAlive())
        {
            var marker = levelMapUIs[_currentLevel];
            if (marker.levelImage.IsAlive()) marker.levelImage.Color = Color.White;
            marker.DoHightlighting();
        }
        var done = _onCompleteMoveNextLevel;
        _onCompleteMoveNextLevel = null;
        done?.Invoke();
    }

    private RailMapUI? RailAt(int index) =>
        index >= 0 && index < railMapUIs.Length && railMapUIs[index].IsAlive() ? railMapUIs[index] : null;
}
