namespace Railstorm.Engine;

/// <summary>
/// A facility that takes part in the frame (input, physics, tweens, audio, ...). Created on first use through
/// <see cref="Runtime.GetSystem{T}"/>, ordered by <see cref="Order"/> within each phase.
/// </summary>
public abstract class EngineSystem
{
    public Runtime Runtime { get; internal set; } = null!;

    /// <summary>Lower runs first within a phase.</summary>
    public virtual int Order => 0;

    /// <summary>Called once right after the system joined its runtime.</summary>
    protected virtual void OnAttached() { }
    internal void InvokeOnAttached() => OnAttached();

    /// <summary>First phase of a frame: read devices, build input state.</summary>
    protected virtual void OnFrameStart() { }
    internal void InvokeOnFrameStart() => OnFrameStart();

    /// <summary>One fixed step, before the FixedUpdate callbacks.</summary>
    protected virtual void OnFixedStep(float fixedDeltaTime) { }
    internal void InvokeOnFixedStep(float fixedDeltaTime) => OnFixedStep(fixedDeltaTime);

    /// <summary>After Update and routines, before LateUpdate (tweens live here).</summary>
    protected virtual void OnAfterRoutines() { }
    internal void InvokeOnAfterRoutines() => OnAfterRoutines();

    /// <summary>After LateUpdate.</summary>
    protected virtual void OnLateFrame() { }
    internal void InvokeOnLateFrame() => OnLateFrame();

    /// <summary>At the end of the frame, after destruction and any scene load.</summary>
    protected virtual void OnEndOfFrame() { }
    internal void InvokeOnEndOfFrame() => OnEndOfFrame();

    /// <summary>A game object was really destroyed.</summary>
    protected virtual void OnObjectDestroyed(GameObject gameObject) { }
    internal void InvokeOnObjectDestroyed(GameObject gameObject) => OnObjectDestroyed(gameObject);

    /// <summary>The runtime shuts down.</summary>
    protected virtual void OnShutdown() { }
    internal void InvokeOnShutdown() => OnShutdown();
}
