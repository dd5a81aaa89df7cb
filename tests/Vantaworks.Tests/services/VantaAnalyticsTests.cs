/*
 * Checks how VantaAnalytics tracks the current level, times an attempt and raises its hooks, and
 * how two components use it. The constructor subscribes recorders that write each hook call to one
 * shared list, so its order is the order in which the hooks fired. Tests store a level, run the
 * start-up operations to load it, then register starts, wins and losses. The facade is static, so
 * it is reset before and after each test, which also keeps these subscriptions from piling up.
 */
namespace Vantaworks.Tests.services;

public sealed class VantaAnalyticsTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly List<string> _seen = [];

    public VantaAnalyticsTests()
    {
        Facades.Reset();
        VantaAnalytics.OnRegisterEventWithValue += (name, _) => _seen.Add("event " + name);
        // The progress string is read at the moment the hook fires, so an entry shows which level
        // was current then and not the level after it.
        VantaAnalytics.OnRegisterProgressStart += () => _seen.Add("start " + VantaAnalytics.GetLevelProgressString());
        VantaAnalytics.OnRegisterProgressWin += () => _seen.Add("win " + VantaAnalytics.GetLevelProgressString());
        VantaAnalytics.OnRegisterProgressLose += () => _seen.Add("lose " + VantaAnalytics.GetLevelProgressString());
    }

    public void Dispose()
    {
        Facades.Reset();
        _host.Dispose();
    }

    private static void StartAtLevel(int level)
    {
        KeyValueStore.SetInt("current_level", level);
        Facades.RunStartup(typeof(VantaAnalytics));
    }

    /// <summary>
    /// Three digits is a minimum width: 42 becomes level_042, while 1234 keeps all four digits.
    /// </summary>
    [Theory]
    [InlineData(1, "level_001")]
    [InlineData(42, "level_042")]
    [InlineData(123, "level_123")]
    [InlineData(1234, "level_1234")]
    public void TheProgressionStringPadsTheLevelToThreeDigits(int level, string expected)
    {
        StartAtLevel(level);
        Assert.Equal(expected, VantaAnalytics.GetLevelProgressString());
    }

    [Fact]
    public void FirstLaunchStartsAtLevelOneAndTheFirstStartWritesIt()
    {
        Facades.RunStartup(typeof(VantaAnalytics));
        // Start-up only assumes level 1; nothing is stored until the first level start is
        // registered.
        Assert.False(KeyValueStore.HasKey("current_level"));
        VantaAnalytics.RegisterLevelProgressStart();
        Assert.Equal(1, KeyValueStore.GetInt("current_level"));
        Assert.Equal(["start level_001"], _seen);
    }

    [Fact]
    public void AWinSendsTheLevelTimeBeforeTheWinHookAndThenMovesOn()
    {
        StartAtLevel(9);
        float? seconds = null;
        VantaAnalytics.OnRegisterEventWithValue += (_, value) => seconds = value;
        VantaAnalytics.RegisterLevelProgressStart();
        VantaAnalytics.RegisterLevelProgressWin();

        // The win hook still sees level_009, so the level moves to 10 only after the hooks have
        // run. A handler can therefore rely on the progress string naming the finished level.
        Assert.Equal(["start level_009", "event level_009:level_time", "win level_009"], _seen);
        Assert.InRange(seconds!.Value, 0f, 60f);
        Assert.Equal(10, KeyValueStore.GetInt("current_level"));
        Assert.Equal(10, VantaAnalytics.getCurrentLevel);
        Assert.Equal("level_010", VantaAnalytics.GetLevelProgressString());
    }

    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 6)]
    public void ALossMovesOnOnlyWithTheIncrementFlag(bool increment, int expectedLevel)
    {
        StartAtLevel(5);
        VantaAnalytics.RegisterLevelProgressStart();
        VantaAnalytics.RegisterLevelProgressLose(increment);

        // The hooks name level 5 whether or not the flag is set, because the increment comes after
        // them.
        Assert.Equal(["start level_005", "event level_005:level_time", "lose level_005"], _seen);
        Assert.Equal(expectedLevel, VantaAnalytics.getCurrentLevel);
        Assert.Equal(expectedLevel, KeyValueStore.GetInt("current_level"));
    }

    [Fact]
    public void AWinWithoutAStartMeasuresFromTheZeroDateTime()
    {
        float seconds = 0;
        VantaAnalytics.OnRegisterEventWithValue += (_, value) => seconds = value;
        VantaAnalytics.RegisterLevelProgressWin();
        // The bound is a thousand years in seconds. With no start registered, the time is counted
        // from year 1, which gives roughly two thousand years.
        Assert.True(seconds > 60f * 60 * 24 * 365 * 1000, $"measured {seconds} s");
    }

    [Fact]
    public void APurchaseReportPassesItsValuesThrough()
    {
        object[]? got = null;
        VantaAnalytics.OnRegisterIAPPurchase += (currency, price, id, receipt, signature) => got = [currency, price, id, receipt, signature];
        VantaAnalytics.RegisterIAPPurchase("USD", 4.99m, "com.vantaworks.parrivo.no.ads", "r", "s");
        Assert.Equal(["USD", 4.99m, "com.vantaworks.parrivo.no.ads", "r", "s"], got);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void TheLevelCheckFiresOnlyAtItsExactLevelAndAgainOnEachEnable(int current, bool fires)
    {
        StartAtLevel(current);
        _host.LoadEmptyScene();
        var check = Facades.Create<Behaviour_AnalyticsLevelCheck>();
        var count = 0;
        check.OnLevelReachedEvent.AddListener(() => count++);
        // Switching the component off and on forces a second enable that the listener can see. The
        // check is for equality, so level 4 does not fire even though level 3 has been passed.
        check.enabled = false;
        check.enabled = true;
        // The first enable ran before the listener was added.
        Assert.Equal(fires ? 1 : 0, count);
    }

    [Fact]
    public void TheEventRegisterSendsOnEveryEnableEvenAnEmptyName()
    {
        var names = new List<string>();
        VantaAnalytics.OnRegisterEvent += names.Add;
        _host.LoadEmptyScene();
        var register = Facades.Create<Behaviour_AnalyticsEventRegister>(("_callOnEnable", true));
        register.enabled = false;
        register.enabled = true;
        // One entry comes from the enable during creation, which is why _callOnEnable has to be
        // set beforehand, and one from switching back on. The event name was left unset, and it is
        // still sent, as an empty string.
        Assert.Equal(["", ""], names);
    }
}
