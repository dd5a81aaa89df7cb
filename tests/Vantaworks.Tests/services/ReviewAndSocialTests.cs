/*
 * Checks when the review prompt is requested and recorded, and how the social SDK start-up reports
 * success or failure. For reviews, a stored level is loaded through the start-up operations, and
 * scene loads then trigger requests that the scripted service answers only when a test calls
 * Complete. The social test invokes the before-first-scene operation directly on its own scripted
 * SDK.
 */
namespace Vantaworks.Tests.services;

public sealed class ReviewAndSocialTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly ScriptedReviewService _review = new();

    public ReviewAndSocialTests()
    {
        Facades.Reset();
        SceneManager.RegisterScene("Next", static _ => { });
        _host.LoadEmptyScene();
        Manager_GameReview.service = _review;
    }

    public void Dispose()
    {
        Facades.Reset();
        _host.Dispose();
    }

    /// <summary>
    /// The level must be stored before VantaAnalytics starts, because its start-up restores the
    /// level from the store.
    /// </summary>
    private void StartAtLevel(int level)
    {
        KeyValueStore.SetInt(VantaAnalytics.SAVE_KEY, level);
        Facades.RunStartup(typeof(VantaAnalytics));
        Facades.RunStartup(typeof(Manager_GameReview));
    }

    private void LoadScene()
    {
        SceneManager.LoadScene("Next");
        _host.Frame();
    }

    [Fact]
    public void AtLevelTwoNoSceneLoadAsks()
    {
        StartAtLevel(2);
        LoadScene();
        LoadScene();
        Assert.Equal(0, _review.requests);
    }

    [Fact]
    public void PastLevelTwoTheNextSceneLoadAsksAndASuccessIsRecordedOnce()
    {
        StartAtLevel(3);
        // Start-up alone does not ask, even past level two; a scene load has to follow.
        Assert.Equal(0, _review.requests);
        LoadScene();
        Assert.Equal(1, _review.requests);
        _review.Complete();
        _host.Frame();
        Assert.Single(_review.launched);
        Assert.Equal(1, KeyValueStore.GetInt(Manager_GameReview.SAVE_KEY));
        LoadScene();
        Assert.Equal(1, _review.requests);
    }

    [Fact]
    public void AnErrorWritesNothingAndTheNextLoadAsksAgain()
    {
        StartAtLevel(3);
        LoadScene();
        _review.Complete(errorCode: 2);
        _host.Frame();
        Assert.Empty(_review.launched);
        // The key stays absent after a failed request, and that is what lets the next load ask
        // again.
        Assert.False(KeyValueStore.HasKey(Manager_GameReview.SAVE_KEY));
        LoadScene();
        Assert.Equal(2, _review.requests);
    }

    [Fact]
    public void TheDesktopServiceOpensOneRatingDialogAtATime()
    {
        var desktop = new DesktopReviewService { requestSeconds = 0.2f };
        Manager_GameReview.service = desktop;
        StartAtLevel(4);
        LoadScene();
        LoadScene();
        _host.Advance(0.5f);
        // Both loads asked, since nothing was recorded while the first 0.2 second request was
        // still pending; half a second lets both finish.
        Assert.Equal(2, desktop.launches);
        var dialog = GameObject.Find(DesktopReviewService.ObjectName)!;
        var later = dialog.GetComponentsInChildren<Button>().Single(b => b.name == "Not now");
        later.Click();
        _host.Frame();
        Assert.Null(GameObject.Find(DesktopReviewService.ObjectName)); // the second launch opened no second dialog
        Assert.False(desktop.dialogOpen);
        Assert.Equal(false, desktop.lastAnswer);
        // Declining still leaves 1 in the store, so the record does not depend on the player's
        // answer.
        Assert.Equal(1, KeyValueStore.GetInt(Manager_GameReview.SAVE_KEY));
    }

    /// <summary>
    /// Columns are already initialised, initialisation fails, expected activations and expected
    /// warning. An SDK that is already initialised is activated without an Init call; a failed Init
    /// activates nothing.
    /// </summary>
    public static TheoryData<bool, bool, int, string?> Social => new()
    {
        { true, false, 1, null },
        { false, false, 1, null },
        { false, true, 0, "Failed to Initialize the Facebook SDK" },
    };

    [Theory]
    [MemberData(nameof(Social))]
    public void TheSocialSdkReportsOneActivationOrSaysItFailed(bool initialised, bool fails, int activations, string? warning)
    {
        var sdk = new ScriptedSocialService { IsInitialized = initialised, failInit = fails };
        VantaFBSetup.service = sdk;
        var before = StartupOperations.Find(StartupMoment.BeforeFirstSceneLoad).Single(m => m.DeclaringType == typeof(VantaFBSetup));
        before.Invoke(null, null);
        Assert.Equal(activations, sdk.activations);
        Assert.Equal(initialised ? 0 : 1, sdk.initCalls);
        Assert.Equal(warning is null ? [] : [warning], _host.log.warnings);
    }
}
