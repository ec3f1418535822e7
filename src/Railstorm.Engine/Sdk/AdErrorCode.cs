namespace Railstorm.Engine.Sdk;

/// <summary>Why an advertisement did not load or show.</summary>
public enum AdErrorCode
{
    NoFill,
    NetworkError,
    NotReady,
    AlreadyShowing,
    NotInitialized,
    InvalidConfiguration,
    DisplayFailed,
}
