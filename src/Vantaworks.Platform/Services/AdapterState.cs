namespace Vantaworks.Platform;

/// <summary>State of one mediation adapter of the ad network.</summary>
public enum AdapterState
{
    NotReady = 0,
    Ready = 1,
}
