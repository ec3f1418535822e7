/*
 * Tells how the last remote configuration fetch stands, for ConfigInfo to report.
 */
namespace Railstorm.Engine.Sdk;

public enum LastFetchStatus
{
    Success,
    Failure,
    Pending,
}
