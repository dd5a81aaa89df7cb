namespace Vantaworks.Platform;

/// <summary>A review service for tests: requests wait until a test completes them, with or without an error.</summary>
public sealed class ScriptedReviewService : IReviewService
{
    private readonly List<Action<ReviewRequestResult>> _pending = [];

    public int requests { get; private set; }

    public List<ReviewInfo> launched { get; } = [];

    public int pendingCount => _pending.Count;

    public void RequestReviewFlow(Action<ReviewRequestResult> completion)
    {
        requests++;
        _pending.Add(completion);
    }

    public void LaunchReviewFlow(ReviewInfo info) => launched.Add(info);

    /// <summary>Completes the oldest waiting request; an <paramref name="errorCode"/> other than 0 is a failure.</summary>
    public void Complete(int errorCode = ReviewRequestResult.NoError)
    {
        if (_pending.Count == 0) throw new InvalidOperationException("No review request is waiting.");
        var completion = _pending[0];
        _pending.RemoveAt(0);
        completion(new ReviewRequestResult(errorCode, errorCode == ReviewRequestResult.NoError ? new ReviewInfo("scripted-" + requests) : null));
    }
}
