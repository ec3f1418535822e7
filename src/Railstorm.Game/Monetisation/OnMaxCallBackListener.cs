namespace Railstorm.Game;

/// <summary>How the mediation wrapper tells the ad facade that a show ended.</summary>
#pragma warning disable CA1715 // the game's own name for it
public interface OnMaxCallBackListener
#pragma warning restore CA1715
{
    void OnInterShowResult(bool complete);
    void OnRewardShowResult(bool complete);
}
