/*
 * Checks the desktop analytics service by reading back the log file it writes and by asking for
 * remote values while a test-controlled clock moves. The constructor points the static Application
 * paths into a temporary folder private to the test instance, and Dispose puts the earlier paths
 * back before deleting the folder. Most tests build the service from YAML text through the Service
 * helper; the override test goes through CreateDefault and real files instead. Parse errors are
 * read from the log that TestHost captures.
 */
namespace Vantaworks.Platform.Tests.Services;

public sealed class DesktopAnalyticsServiceTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vantaworks-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly string _content;
    /// <summary>
    /// Field initializers run before the constructor body, so this and the next field hold the
    /// paths as they were before the constructor replaces them.
    /// </summary>
    private readonly string _contentPath = Application.contentPath;
    private readonly string _dataPath = Application.persistentDataPath;
    /// <summary>
    /// Time in seconds as the service sees it. The lambda in Service reads the field on each call,
    /// so assigning it moves the clock of a service already built.
    /// </summary>
    private double _now;

    public DesktopAnalyticsServiceTests()
    {
        _content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(_content);
        Application.contentPath = _content;
        Application.persistentDataPath = Path.Combine(_dir, "data");
    }

    public void Dispose()
    {
        Application.contentPath = _contentPath;
        Application.persistentDataPath = _dataPath;
        _host.Dispose();
        Directory.Delete(_dir, true);
    }

    private DesktopAnalyticsService Service(string text) => new(Path.Combine(_dir, "data", "analytics.log"), RemoteConfigFile.Parse(text, "remote_config.yaml"), () => _now);

    [Fact]
    public void EveryEventIsOneLineInOrderWithItsFields()
    {
        var service = Service("");
        service.Initialize();
        service.NewProgressionEvent(ProgressionStatus.Start, "level_001");
        service.NewDesignEvent("level_001:level_time", 42.5f);
        // The tab and line break inside the name must come out as escapes, or this one event would
        // read as extra fields and a second line.
        service.NewDesignEvent("odd\tname\nforged");
        service.NewBusinessEventGooglePlay("USD", 499, "default", "com.vantaworks.parrivo.no.ads", "default", "r", "s");
        // Drops the text up to the first tab, a prefix the test doesn't compare, and keeps the
        // rest of the line.
        var lines = File.ReadAllLines(service.logPath).Select(l => l[(l.IndexOf('\t') + 1)..]).ToArray();
        Assert.Equal(
        [
            "start",
            "progression\tStart\tlevel_001",
            "design\tlevel_001:level_time\t42.5",
            "design\todd\\tname\\nforged",
            "business\tUSD\t499\tdefault\tcom.vantaworks.parrivo.no.ads\tdefault\tr\ts",
        ], lines);
    }

    [Fact]
    public void RemoteValuesAreReadyOnlyAfterTheStatedDelay()
    {
        var service = Service("ready_after_seconds: 2\ngame_version: 1.2.0\n");
        Assert.False(service.IsRemoteConfigsReady());
        service.Initialize();
        _now = 1.9;
        Assert.False(service.IsRemoteConfigsReady());
        Assert.Equal("", service.GetRemoteConfigsValueAsString("game_version"));
        // The limit is inclusive: Initialize ran at 0, so 1.9 is too early and exactly 2.0 is
        // ready.
        _now = 2.0;
        Assert.True(service.IsRemoteConfigsReady());
        Assert.Equal("1.2.0", service.GetRemoteConfigsValueAsString("game_version"));
        // The delay setting is not handed out as a remote value, even once values are ready.
        Assert.Equal("", service.GetRemoteConfigsValueAsString(RemoteConfigFile.DelayKey));
    }

    [Fact]
    public void TheDataFolderFileOverridesContentKeyByKey()
    {
        File.WriteAllText(Path.Combine(_content, "remote_config.yaml"), "ready_after_seconds: 0\ngame_version: 1.0.0\nshow_event_banner: 1\n");
        // The constructor creates only the content folder, so the data folder has to be made
        // before a file is put there.
        Directory.CreateDirectory(Application.persistentDataPath);
        File.WriteAllText(Path.Combine(Application.persistentDataPath, "remote_config.yaml"), "game_version: 9.0.0\n");
        var service = DesktopAnalyticsService.CreateDefault();
        service.Initialize();
        Assert.Equal(("9.0.0", "1"), (service.GetRemoteConfigsValueAsString("game_version"), service.GetRemoteConfigsValueAsString("show_event_banner")));
    }

    [Theory]
    [InlineData("game_version: [1, 2]\nshow: 1\n", "a remote value must be a key with a plain value")]
    [InlineData("ready_after_seconds: soon\n", "must be a number of seconds")]
    [InlineData("- a\n- b\n", "expected a map")]
    [InlineData("a: [unclosed\n", "not readable as YAML")]
    public void AMalformedFileIsAnErrorAndLosesOnlyWhatIsWrong(string text, string error)
    {
        var file = RemoteConfigFile.Parse(text, "remote_config.yaml");
        Assert.Contains(error, Assert.Single(_host.log.errors), StringComparison.Ordinal);
        // Only the first case has a good entry beside the bad one: the list is dropped, show
        // stays, and the count is 1. The others leave 0.
        Assert.Equal(text.Contains("show: 1", StringComparison.Ordinal) ? 1 : 0, file.values.Count);
    }
}
