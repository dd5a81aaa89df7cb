/*
 * Drives the remote-value features against a scripted analytics service: the version check, the
 * remote event, and the forwarding of purchases and level events. Tests load remoteValues, decide
 * when remoteReady turns true and run the start-up of VantaGASetup, then advance the host clock so
 * that the polling components notice. Results are read from listeners, the service's event list
 * and the host log. The fake service is installed after the facade reset, and the reset runs again
 * on disposal because the facades hold static state.
 */
using Vantaworks.Tests.debug;

namespace Vantaworks.Tests.services;

public sealed class RemoteConfigTests : IDisposable
{
    private const string StoreUrlAsset = "type: Data_GameStoreUrl\n_androidGameUrl: https://play.google.com/store/apps/details?id=com.vantaworks.parrivo\n";
    private readonly TestHost _host = new();
    private readonly ScriptedAnalyticsService _service = new();
    /// <summary>
    /// Application.version is static and the tests overwrite it, so the value found at construction
    /// is kept here and put back in Dispose.
    /// </summary>
    private readonly string _version = Application.version;
    private ContentFolder? _content;

    public RemoteConfigTests()
    {
        Facades.Reset();
        _host.LoadEmptyScene();
        VantaGASetup.service = _service;
    }

    public void Dispose()
    {
        Application.version = _version;
        Facades.Reset();
        _content?.Dispose();
        _host.Dispose();
    }

    private void WithStoreUrl(string asset = StoreUrlAsset) => _content = new ContentFolder(("resources/Vantaworks/StoreUrl.yaml", asset));

    /// <summary>
    /// Returns how often OnOutdated fired. The listener is attached before the first frame, so no
    /// early call can be missed, and advancing 1.1 seconds gives the checker time for a poll, which
    /// comes about once a second.
    /// </summary>
    private int CheckVersions(string local, params (string key, string value)[] remote)
    {
        Application.version = local;
        foreach (var (key, value) in remote) _service.remoteValues[key] = value;
        _service.remoteReady = true;
        Facades.RunStartup(typeof(VantaGASetup));
        var outdated = 0;
        var checker = new GameObject("Checker").AddComponent<Behaviour_VersionChecker>();
        checker.OnOutdated.AddListener(() => outdated++);
        _host.Frame();
        Assert.Equal(0, outdated); // nothing before the values have arrived
        _host.Advance(1.1f);
        return outdated;
    }

    /// <summary>
    /// Columns are the local version, the value under game_version, the value under VERSION_KEY,
    /// and whether an update is due. Parts compare as numbers: 1.4.10 is newer than 1.4.2 because
    /// 10 &gt; 2, although text order says otherwise. An empty remote value counts as not served,
    /// so the other key decides. Two parts are enough: 1.3 is newer than 1.2.9 but not newer than
    /// 1.3.0.
    /// </summary>
    public static TheoryData<string, string, string, bool> Versions => new()
    {
        { "1.4.2", "1.4.10", "", true },
        { "1.10.0", "1.5.0", "", false },
        { "2.0.0", "1.9.9", "", false },
        { "2.0.0", "2.0.0", "", false },
        { "1.3.0", "", "1.3", false },
        { "1.2.9", "", "1.3", true },
        { "1.0.0", "1.0.1", "9.9.9", true }, // the service-wide key wins over the game's own
    };

    [Theory]
    [MemberData(nameof(Versions))]
    public void VersionsCompareAsIntegerTriples(string local, string gameVersion, string gameKey, bool outdated)
    {
        WithStoreUrl();
        var count = CheckVersions(local, ("game_version", gameVersion), (Behaviour_VersionChecker.VERSION_KEY, gameKey));
        Assert.Equal(outdated ? 1 : 0, count);
        Assert.Empty(_host.log.errors);
    }

    [Fact]
    public void ANewerRemoteVersionWarnsOnceAndOpensTheUpdateScreenOnce()
    {
        WithStoreUrl();
        Assert.Equal(1, CheckVersions("2.0.0", ("game_version", "2.0.1")));
        Assert.Equal(["Game is out of date, current version is 2.0.0 of 2.0.1"], _host.log.warnings);
        // Three more seconds leave room for further polls, which must not repeat the warning. The
        // listener count was already returned above, so only the log is watched from here on.
        _host.Advance(3f);
        Assert.Single(_host.log.warnings);
    }

    [Fact]
    public void WithoutRemoteValuesTheLocalVersionIsReportedAsTheRemoteOne()
    {
        WithStoreUrl();
        // The service is ready but serves no version key, so the local version stands in as the
        // default and the comparison finds both equal.
        Assert.Equal(0, CheckVersions("1.4.2"));
        Assert.Contains("Remote game version of com.vantaworks.parrivo_android_version is 1.4.2.", _host.log.infos);
    }

    [Theory]
    [InlineData("1.0.0", "0.2.0-beta")]
    [InlineData("1.0.0", "1.2.3.4")]
    [InlineData("1.0.0", "1..2")]
    [InlineData("1.0.0-dev", "2.0.0")]
    public void AVersionThatIsNotThreeIntegersWarnsAndShowsNoUpdateScreen(string local, string remote)
    {
        WithStoreUrl();
        // Both sides must parse. The first three rows break the remote version with a suffix, a
        // fourth part and an empty middle part; the last one breaks the local version.
        Assert.Equal(0, CheckVersions(local, ("game_version", remote)));
        Assert.Contains("Cannot compare the game version", Assert.Single(_host.log.warnings), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("type: Data_GameStoreUrl\n_androidGameUrl: \"\"\n")]
    public void WithoutAStoreAddressTheVersionCheckIsOff(string? asset)
    {
        if (asset is not null) WithStoreUrl(asset);
        // 2.0.0 is newer than 1.0.0, so a count of zero shows that the missing address stops the
        // check and not the comparison.
        Assert.Equal(0, CheckVersions("1.0.0", ("game_version", "2.0.0")));
        Assert.Equal(["Cannot show game update screen because game url is not set on resources."], _host.log.warnings);
    }

    [Theory]
    [InlineData("1", 1)]
    [InlineData("2", 0)]
    [InlineData(null, 0)]
    public void ARemoteEventWaitsForTheValuesAndFiresOnlyOnTheRequiredOne(string? served, int fired)
    {
        // With null the key stays absent, so the component falls back to its default "0", which
        // does not match the required "1".
        if (served is not null) _service.remoteValues["show_x"] = served;
        Facades.RunStartup(typeof(VantaGASetup));
        var count = 0;
        var remoteEvent = Facades.Create<Behaviour_RemoteEvent>(("_remoteKey", "show_x"), ("_remoteDefaultValue", "0"), ("_requiredRemoteValue", "1"));
        remoteEvent.onValueMatch.AddListener(() => count++);
        _host.Advance(3f);
        Assert.Equal(0, count); // not ready: polling goes on, nothing fires
        Assert.True(_service.readinessChecks >= 3);

        _service.remoteReady = true;
        _host.Advance(1.1f);
        Assert.Equal(fired, count);
        Assert.Contains("Remote value of `show_x` is `" + (served ?? "0") + "`.", _host.log.infos);

        // Made after the values arrived: checks at its start.
        var late = Facades.Create<Behaviour_RemoteEvent>(("_remoteKey", "show_x"), ("_remoteDefaultValue", "0"), ("_requiredRemoteValue", "1"));
        late.onValueMatch.AddListener(() => count++);
        _host.Frame();
        // The first component contributed `fired` and the late one contributes the same again: 2
        // in total for a served "1", otherwise 0.
        Assert.Equal(2 * fired, count);
    }

    /// <summary>
    /// Fractions of a cent are cut off, not rounded: 0.999 is 99.9 cents and is sent as 99, where
    /// rounding would report 100.
    /// </summary>
    [Theory]
    [InlineData("4.99", 499)]
    [InlineData("19.99", 1999)]
    [InlineData("0.29", 29)]
    [InlineData("2.01", 201)]
    [InlineData("0.999", 99)]
    [InlineData("0", 0)]
    public void BusinessAmountsAreExactCentsNeverMoreThanWasPaid(string price, int cents)
    {
        Facades.RunStartup(typeof(VantaGASetup));
        VantaAnalytics.RegisterIAPPurchase("USD", decimal.Parse(price, System.Globalization.CultureInfo.InvariantCulture), "com.vantaworks.parrivo.no.ads", "r", "s");
        Assert.Equal([$"business USD {cents} default com.vantaworks.parrivo.no.ads default r s"], _service.events);
    }

    [Theory]
    [InlineData(19.99, 1998)]
    [InlineData(0.29, 28)]
    [InlineData(2.01, 200)]
    public void ThroughDoubleTheSameAmountsLoseACent(double price, int wrong)
    {
        // Why the amount stays a decimal all the way.
        Assert.Equal(wrong, (int)(price * 100));
        // Converting a double to decimal rounds to about 15 significant digits, so 19.99 becomes
        // exact again before it is scaled to 1999.
        Assert.NotEqual(wrong, VantaGASetup.ToMinorUnits((decimal)price));
    }

    [Fact]
    public void AnAmountBeyondAnIntegerIsAnErrorAndNoEvent()
    {
        Facades.RunStartup(typeof(VantaGASetup));
        // In hundredths this is 9,999,999,999,900, far above the int maximum of 2,147,483,647.
        VantaAnalytics.RegisterIAPPurchase("IDR", 99_999_999_999m, "com.vantaworks.parrivo.gems", "r", "s");
        Assert.Empty(_service.events);
        Assert.Contains("too large", Assert.Single(_host.log.errors), StringComparison.Ordinal);
    }

    [Fact]
    public void EveryFacadeEventReachesTheServiceInOrder()
    {
        Facades.RunStartup(typeof(VantaGASetup));
        VantaAnalytics.RegisterLevelProgressStart();
        VantaAnalytics.RegisterEvent("PurchaseItem:hat");
        VantaAnalytics.RegisterLevelProgressLose(false);
        Assert.Equal(["progression Start level_001", "design PurchaseItem:hat"], _service.events.Take(2));
        // The measured time varies from run to run, so only the text before it is compared. A loss
        // sends this level_time event ahead of its Fail progression.
        Assert.StartsWith("design level_001:level_time ", _service.events[2], StringComparison.Ordinal);
        Assert.Equal("progression Fail level_001", _service.events[3]);
    }
}
