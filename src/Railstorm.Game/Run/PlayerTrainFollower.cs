using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>Puts the train on its level's own part of the loop: segment (10 × chapter + 2 × level) mod the segment count.</summary>
public class PlayerTrainFollower : Behaviour
{
    public Locomotive? locomotive;

    /// <summary>Start position on the start segment, in percent.</summary>
    public float startPercent;

    protected override void Awake()
    {
        locomotive ??= GetComponent<Locomotive>();
        if (!locomotive.IsAlive() || locomotive.Segments.Count == 0) return;
        locomotive.StartSegmentIndex = StartSegment(PlayerPrefsManager.Chapter, PlayerPrefsManager.Level, locomotive.Segments.Count);
        locomotive.StartPercent = startPercent;
        locomotive.ResetToStart();
    }

    public static int StartSegment(int chapter, int level, int segmentCount)
    {
        int index = (10 * chapter + 2 * level) % segmentCount;
        return index < 0 ? index + segmentCount : index;
    }
}
