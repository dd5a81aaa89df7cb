namespace Vantaworks.Platform;

/// <summary>An in-app review service: ask for the flow, then launch it; whether a dialog appears is the service's choice.</summary>
public interface IReviewService
{
    /// <summary>Asks for the review flow; <paramref name="completion"/> is called once, possibly later.</summary>
    void RequestReviewFlow(Action<ReviewRequestResult> completion);

    /// <summary>Launches the flow; its outcome is not reported.</summary>
    void LaunchReviewFlow(ReviewInfo info);
}
