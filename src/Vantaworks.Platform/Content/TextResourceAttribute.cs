namespace Vantaworks.Platform;

/// <summary>
/// Declares what a loader expects of a text resource (a JSON table under resources/): the record
/// type its text must fill. Validate reads the file as it reads YAML (JSON is a part of it) and checks
/// it against that type with the same rules as any content, <see cref="RequiredAttribute"/> included.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class TextResourceAttribute : Attribute
{
    public TextResourceAttribute(string path, Type shape)
    {
        this.path = path;
        this.shape = shape;
    }

    /// <summary>The resource path with its extension, as the loader asks for it ("Vantaworks/IAPPrices.json").</summary>
    public string path { get; }

    public Type shape { get; }
}
