namespace Vantaworks.Platform;

/// <summary>An engine system the frame loop drives: physics steps, tweens, audio and the like.</summary>
public interface IFrameSystem
{
    /// <summary>Lower runs first within each stage; the built-in systems take theirs from <see cref="SystemOrder"/>.</summary>
    int order { get; }

    /// <summary>Once per physics step, after fixed updates and fixed-step routines.</summary>
    void OnFixedStep(float step);

    /// <summary>Once per frame, after routines and before late updates (tweens and delayed calls).</summary>
    void OnFrameUpdate();

    /// <summary>Once per frame, after deferred destroys and scene loads.</summary>
    void OnFrameEnd();

    /// <summary>The engine was reset: drop all state.</summary>
    void OnEngineReset();
}
