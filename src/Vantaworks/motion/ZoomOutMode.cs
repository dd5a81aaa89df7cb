namespace Vantaworks;

/// <summary>How <see cref="Behaviour_FitChildsIntoCamera"/> zooms out.</summary>
public enum ZoomOutMode
{
    FOV = 0,
}
