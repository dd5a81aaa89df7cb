namespace Vantaworks.Platform;

/// <summary>A request for one advert; the default one asks for no targeting.</summary>
public sealed class AdRequest
{
    private AdRequest(IReadOnlyList<string> keywords) => this.keywords = keywords;

    public IReadOnlyList<string> keywords { get; }

    public static AdRequest Build() => new([]);
}
