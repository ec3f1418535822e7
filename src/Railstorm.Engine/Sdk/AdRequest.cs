namespace Railstorm.Engine.Sdk;

/// <summary>A plain load request of the mobile ads SDK.</summary>
public sealed class AdRequest
{
    public IDictionary<string, string> Extras { get; } = new Dictionary<string, string>(StringComparer.Ordinal);
}
