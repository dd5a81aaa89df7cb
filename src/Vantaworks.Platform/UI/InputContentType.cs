namespace Vantaworks.Platform;

/// <summary>What a text input field accepts.</summary>
public enum InputContentType
{
    Standard = 0,
    IntegerNumber = 2,
    DecimalNumber = 3,

    /// <summary>Letters and digits only.</summary>
    Alphanumeric = 4,

    /// <summary>Shown as asterisks.</summary>
    Password = 7,
}
