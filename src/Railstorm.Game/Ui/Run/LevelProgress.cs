using System.Globalization;
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>
/// The level progress bar: fills as the train advances, with a marker for the start, every station and (on a boss
/// level) the boss; the marker of the station the train stands at pulses.
/// </summary>
public class LevelProgress : Singleton<LevelProgress>
{
    /// <summary>The bar's local height during a run.</summary>
    public const float InRunY = 750f;

    public ProgressBarWidget? progressBar;
    public Image? fillBGBar;
    public Transform? pointHolder;
    public Transform? startPoint;
    public Transform? finishPoint;
    public Template<ProgressPointUI>? progressPointUIPrefab;
    public List<ProgressPointUI> _progressPointUIList = new();

    /// <summary>The last value handed to the bar, clamped.</summary>
    public float Progress { get; private set; }

    /// <summary>The marker positions of this level, as fractions.</summary>
    public IReadOnlyList<float> Markers { get; private set; } = [];

    public IReadOnlyList<ProgressPointUI> Points => _progressPointUIList;

    public void Init(List<float> interval, float progress, bool isBoss, SpriteRef bossSprite)
    {
        ArgumentNullException.ThrowIfNull(interval);
        foreach (var old in _progressPointUIList)
        {
            if (old.IsAlive()) Destroy(old.GameObject);
        }
        _progressPointUIList = new List<ProgressPointUI>();
        Markers = interval.ToArray();
        // What the HUD's builder must wire; a forgotten piece stops here by its name.
        Require(progressBar, nameof(progressBar));
        var start = Require(startPoint, nameof(startPoint)).LocalPosition;
        var finish = Require(finishPoint, nameof(finishPoint)).LocalPosition;
        var marker = progressPointUIPrefab ?? throw new InvalidOperationException($"{nameof(LevelProgress)} needs {nameof(progressPointUIPrefab)}, which is not set.");
        var holder = pointHolder.IsAlive() ? pointHolder : Transform;
        for (int i = 0; i < interval.Count; i++)
        {
            Log.Info("Progress marker " + i.ToString(CultureInfo.InvariantCulture) + " at " + interval[i].ToString(CultureInfo.InvariantCulture));
            var point = Instantiate(marker, holder);
            var type = i == 0 ? ProgressPointType.Start
                : isBoss && i == interval.Count - 1 ? ProgressPointType.Boss
                : ProgressPointType.Station;
            point.Init(type, i == 0 ? SpriteRef.None : bossSprite);
            float v = Math.Clamp(interval[i], 0f, 1f);
            point.Transform.LocalPosition = start + (finish - start) * v;
            _progressPointUIList.Add(point);
        }
        UpdateProgress(progress);
        if (_progressPointUIList.Count > 0) _progressPointUIList[0].DoHightlight();
    }

    public void UpdateProgress(float progress)
    {
        float value = float.IsNaN(progress) ? 0f : Math.Clamp(progress, 0f, 1f);
        Progress = value;
        if (progressBar.IsAlive()) progressBar.SetValue(value, false);
        if (fillBGBar.IsAlive()) fillBGBar.FillAmount = value;
    }

    public void OnReachGasStation(int currentPoint)
    {
        var point = PointAt(currentPoint);
        if (point is null) return;
        point.SetUnlockProgressPointUI(true);
        point.DoHightlight();
    }

    public void OnLeaveGasStation(int currentPoint) => PointAt(currentPoint)?.StopHightlight();

    /// <summary>
    /// Moves the bar to its run place. It waits just below it, out of sight, and fades in as it rises, so it never
    /// passes over the health bar above it.
    /// </summary>
    public void RelocatePosition()
    {
        Transform.TweenLocalMoveY(InRunY, 1f);
        var group = GetComponent<CanvasGroup>();
        if (group.IsAlive()) group.TweenFade(1f, 0.6f);
    }

    // The spawner counts stations past the last marker when the level ends; such calls have nothing to show.
    private ProgressPointUI? PointAt(int index) =>
        index >= 0 && index < _progressPointUIList.Count && _progressPointUIList[index].IsAlive() ? _progressPointUIList[index] : null;
}
