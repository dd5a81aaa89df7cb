namespace Vantaworks.Platform;

/// <summary>How a content size fitter sizes one axis.</summary>
public enum FitMode
{
    Unconstrained = 0,
    PreferredSize = 2,
}
