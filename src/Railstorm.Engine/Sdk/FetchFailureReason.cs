/*
 * Names why a remote configuration fetch failed, for ConfigInfo to report.
 */
namespace Railstorm.Engine.Sdk;

public enum FetchFailureReason
{
    Invalid,
    Throttled,
    Error,
}
