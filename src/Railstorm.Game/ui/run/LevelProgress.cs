/*
 * Holds the bar's state: Init supplies the markers and UpdateProgress the position, clamped to
 * 0..1, so 1.2 becomes 1.
 */
namespace Railstorm.Game;

/// <summary>The level progress bar with its start, station and boss markers.</summary>
public class LevelProgress : Singleton<LevelProgress>
{
    public float Progress { get; private set; }
    public IReadOnlyList<float> Markers { get; private set; } = [];

    /// <summary>
    /// Keeps the caller's list itself, so later changes to it show through Markers.
    /// </summary>
    public void Init(List<float> markers, int current, bool isBoss, Railstorm.Engine.SpriteRef bossIcon) => Markers = markers;

    public void OnLeaveGasStation(int index) { }
    public void OnReachGasStation(int index) { }
    public void RelocatePosition() { }
    public void UpdateProgress(float progress) => Progress = Math.Clamp(progress, 0f, 1f);
}
