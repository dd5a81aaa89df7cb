/*
 * Chooses between regular and bold text through explicitly numbered values.
 */
namespace Vantaworks.Platform;

public enum FontStyle
{
    Normal = 0,
    Bold = 1,
}
