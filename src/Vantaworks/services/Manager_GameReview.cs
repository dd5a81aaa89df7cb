namespace Vantaworks;

/// <summary>
/// Asks the player once to rate the game: at the first scene load after the analytics level has passed
/// 2, requests the review flow, and when that succeeds launches it and records that it was shown.
/// </summary>
public static class Manager_GameReview
{
    public const string SAVE_KEY = "GAME_REVIEW";

    private static IReviewService? _reviewManager;

    /// <summary>The review service in use. Set it before start-up to choose one; left empty, the desktop service is used.</summary>
    public static IReviewService? service
    {
        get => _reviewManager;
        set => _reviewManager = value;
    }

    [StartupOperation(StartupMoment.AfterFirstSceneLoad)]
    public static void Initialize()
    {
        _reviewManager ??= CreateDefault();
        SceneManager.sceneLoaded -= CheckAndShowGameViewScreen;
        SceneManager.sceneLoaded += CheckAndShowGameViewScreen;
    }

    /// <summary>The scene-loaded handler; the scene itself does not matter.</summary>
    public static void CheckAndShowGameViewScreen(Scene scene)
    {
        var review = _reviewManager;
        if (review is null || VantaAnalytics.getCurrentLevel <= 2 || KeyValueStore.HasKey(SAVE_KEY)) return;
        review.RequestReviewFlow(result => MainThread.Post(() => Complete(review, result)));
    }

    /// <summary>Forgets the service. For tests only.</summary>
    public static void ResetForTests()
    {
        SceneManager.sceneLoaded -= CheckAndShowGameViewScreen;
        _reviewManager = null;
    }

    private static void Complete(IReviewService review, ReviewRequestResult result)
    {
        // A failure is left unrecorded so the next qualifying scene load asks again.
        if (!result.isSuccess) return;
        review.LaunchReviewFlow(result.info!);
        KeyValueStore.SetInt(SAVE_KEY, 1);
    }

    private static IReviewService CreateDefault()
    {
        var url = Data_GameStoreUrl.LoadShipped();
        return new DesktopReviewService { storeUrl = url?.androidGameUrl ?? "" };
    }
}
