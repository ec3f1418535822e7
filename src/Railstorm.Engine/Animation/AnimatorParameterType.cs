namespace Railstorm.Engine;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A flag that stays set until whoever reacts to it consumes it (or it is reset).</summary>
    Trigger,
}
