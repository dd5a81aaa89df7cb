namespace Vantaworks.Platform;

/// <summary>The outcome of a review-flow request: an error code (0 = none) and, on success, the review information.</summary>
public readonly record struct ReviewRequestResult(int errorCode, ReviewInfo? info)
{
    public const int NoError = 0;

    public bool isSuccess => errorCode == NoError && info is not null;
}
