namespace Railstorm.Engine;

/// <summary>An exception thrown by game code inside a frame callback, rethrown with the object it came from.</summary>
public sealed class EngineCallbackException(Exception inner, EngineObject? context)
    : Exception($"{inner.GetType().Name} in {(context is null ? "a system" : context.ToString())}: {inner.Message}", inner)
{
    public EngineObject? Context { get; } = context;
}
