namespace Railstorm.Engine.Sdk;

/// <summary>A load or show failure as the ad SDKs report it.</summary>
public sealed class AdError(AdErrorCode code, string message)
{
    public AdErrorCode Code { get; } = code;
    public string Message { get; } = message;

    public override string ToString() => $"{Code}: {Message}";
}
