namespace Railstorm.Engine;

/// <summary>
/// A facility that takes part in the frame (input, physics, tweens, audio, ...). Created on first use through
/// <see cref="Runtime.GetSystem{T}"/>, ordered by <see cref="Order"/> within each phase.
/// </summary>
public abstract class EngineSystem
{
    protected internal Runtime Runtime { get; internal set; } = null!;

    /// <summary>Lower runs first within a phase.</summary>
    public virtual int Order => 0;

    /// <summary>Called once right after the system joined its runtime.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>First phase of a frame: read devices, build input state.</summary>
    protected internal virtual void OnFrameStart() { }

    /// <summary>One fixed step, before the FixedUpdate callbacks.</summary>
    protected internal virtual void OnFixedStep(float fixedDeltaTime) { }

    /// <summary>After Update and routines, before LateUpdate (tweens live here).</summary>
    protected internal virtual void OnAfterRoutines() { }

    /// <summary>After LateUpdate.</summary>
    protected internal virtual void OnLateFrame() { }

    /// <summary>At the end of the frame, after destruction and any scene load.</summary>
    protected internal virtual void OnEndOfFrame() { }

    /// <summary>A game object was really destroyed.</summary>
    protected internal virtual void OnObjectDestroyed(GameObject gameObject) { }

    /// <summary>The runtime shuts down.</summary>
    protected internal virtual void OnShutdown() { }
}
