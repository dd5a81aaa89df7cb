namespace Vantaworks.Platform;

/// <summary>Type of a value in the key-value store; a read of another type sees the default.</summary>
public enum KeyValueKind
{
    Int = 0,
    Float = 1,
    Text = 2,
}
