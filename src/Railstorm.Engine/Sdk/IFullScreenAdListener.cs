namespace Railstorm.Engine.Sdk;

/// <summary>What a simulated full-screen advertisement reports; every call arrives on the SDK thread.</summary>
internal interface IFullScreenAdListener
{
    void Loaded(AdInfo info);
    void LoadFailed(AdError error);
    void Displayed(AdInfo info);
    void DisplayFailed(AdError error, AdInfo? info);
    void RevenuePaid(AdInfo info);
    void RewardEarned(AdInfo info);
    void Hidden(AdInfo info);
}
