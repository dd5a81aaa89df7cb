namespace Vantaworks.Platform;

/// <summary>
/// Marks a static method without parameters that the host runs once per process, before or after
/// the first scene load. No code calls these methods.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class StartupOperationAttribute(StartupMoment moment = StartupMoment.AfterFirstSceneLoad) : Attribute
{
    public StartupMoment moment { get; } = moment;
}
