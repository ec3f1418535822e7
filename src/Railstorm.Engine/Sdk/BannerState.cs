/*
 * Holds what the ad screen knows of one banner, written by BannerView and MediationSdk.
 */
namespace Railstorm.Engine.Sdk;

/// <summary>One banner of the ad screen.</summary>
public sealed class BannerState(string unitId)
{
    public string UnitId { get; } = unitId;
    public BannerPosition Position { get; internal set; } = BannerPosition.BottomCenter;
    public Color Background { get; internal set; } = Color.White;
    public bool Loaded { get; internal set; }
    public bool Requested { get; internal set; }
    public AdInfo? Info { get; internal set; }
    /// <summary>
    /// Set by MediationSdk when it schedules the revenue report, so showing again adds none.
    /// </summary>
    internal bool Paid { get; set; }

    public bool Visible => Loaded && Requested;
}
