namespace Vantaworks.Platform;

/// <summary>What a bound listener passes to its method.</summary>
public enum BoundArgument
{
    /// <summary>Nothing: the method takes no parameter.</summary>
    None,

    /// <summary>The event's own argument.</summary>
    Dynamic,

    /// <summary>A fixed value set by the designer (number, bool, text or object reference).</summary>
    Fixed,
}
