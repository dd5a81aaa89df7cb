namespace Vantaworks.Platform;

/// <summary>
/// A designer field the code cannot work without. Validate reports it when a component or data
/// asset leaves it out, sets it to nothing or to an empty list or text; with <see cref="pattern"/>
/// set, text must also match it (a digest, an id…). Declared once here, on the field, checked for
/// every component, data asset (resources included) and nested record that has it.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class RequiredAttribute : Attribute
{
    /// <summary>A regular expression text values must match whole, or null.</summary>
    public string? pattern { get; init; }

    /// <summary>What a valid value looks like, for the message ("64 lowercase hexadecimal characters").</summary>
    public string? shape { get; init; }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<System.Reflection.FieldInfo, RequiredAttribute?> Declared = new();

    /// <summary>The attribute on <paramref name="field"/>, or null; looked up once per field, as every object of its type asks.</summary>
    internal static RequiredAttribute? On(System.Reflection.FieldInfo field) =>
        Declared.GetOrAdd(field, static f => (RequiredAttribute?)GetCustomAttribute(f, typeof(RequiredAttribute)));
}
