namespace Vantaworks.Platform;

/// <summary>What a successful review-flow request hands back, needed to launch the flow.</summary>
public sealed class ReviewInfo
{
    public ReviewInfo(string token) => this.token = token;

    public string token { get; }
}
