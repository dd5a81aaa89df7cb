/*
 * Chooses the axis to measure, size or place; SetSizeWithCurrentAnchors tests for 0.
 */
namespace Vantaworks.Platform;

public enum RectAxis
{
    Horizontal = 0,
    Vertical = 1,
}
