namespace Railstorm.Engine;

/// <summary>One parameter change of an <see cref="Animator"/>, as its listeners receive it.</summary>
public readonly record struct AnimatorChange(Animator Animator, string Name, AnimatorParameterType Type, float FloatValue, int IntValue, bool BoolValue);
