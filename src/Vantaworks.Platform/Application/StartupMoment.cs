namespace Vantaworks.Platform;

/// <summary>When a start-up operation runs.</summary>
public enum StartupMoment
{
    /// <summary>Before the first scene is loaded.</summary>
    BeforeFirstSceneLoad,

    /// <summary>Once the first scene has loaded and woken.</summary>
    AfterFirstSceneLoad,
}
