/*
 * Exercises the game manager from outside: its states, currencies, player and enemy registry, day
 * count and delayed play. A test opens a TestHost, gets a manager from NewManager and, where
 * events matter, passes it to Record, whose list then grows as the manager raises. Values the
 * manager should load go into KeyValueStore before NewManager runs, since the tests expect to find
 * them on the manager afterwards. Results are read from the manager, the store, the recorded list
 * and the host's log.
 */
using System.Globalization;

namespace Vantaworks.Tests.core;

public class GameManagerTests
{
    private static GameManager NewManager(TestHost host)
    {
        host.LoadEmptyScene();
        return new GameObject("Game Manager").AddComponent<GameManager>();
    }

    /// <summary>
    /// Returns a live list: the handlers keep appending after the method returns, so a test calls
    /// this first and compares at the end. OnWait and OnStop are not subscribed, so those changes
    /// leave no entry.
    /// </summary>
    private static List<string> Record(GameManager gm)
    {
        var events = new List<string>();
        gm.OnPlay += () => events.Add("Play");
        gm.OnWin += () => events.Add("Win");
        gm.OnLose += () => events.Add("Lose");
        gm.OnPause += () => events.Add("Pause");
        gm.OnUpdateCoins += () => events.Add("Coins");
        gm.OnUpdateGems += () => events.Add("Gems");
        gm.OnPlayerSet += () => events.Add("PlayerSet");
        gm.OnPlayerRemoved += () => events.Add("PlayerRemoved");
        gm.OnEnemySet += e => events.Add("EnemySet " + e.name);
        gm.OnEnemyRemoved += e => events.Add("EnemyRemoved " + e.name);
        return events;
    }

    /// <summary>
    /// Seven calls give five events: the second win and the loss after it are dropped, PlayGame
    /// lifts the final state, and the later loss counts. Pausing twice records two entries, so
    /// repeats are swallowed only for a final state.
    /// </summary>
    [Fact]
    public void WinAndLoseAreFinalUntilAnotherStateIsSet()
    {
        using var host = new TestHost();
        var gm = NewManager(host);
        var events = Record(gm);
        Assert.Equal(GameState.Pause, gm.gameState);
        Assert.Same(gm, GameManager.instance);

        gm.WinGame();
        gm.WinGame();
        gm.LoseGame();
        Assert.Equal(GameState.Win, gm.gameState);
        gm.PlayGame();
        gm.LoseGame();
        gm.PauseGame();
        gm.PauseGame();
        Assert.Equal(["Win", "Play", "Lose", "Pause", "Pause"], events);
        Assert.Empty(host.log.lines);
    }

    [Fact]
    public void CurrenciesReachTheStoreOnlyWhenSaved()
    {
        using var host = new TestHost();
        KeyValueStore.SetFloat("coins", 20f);
        KeyValueStore.SetFloat("gems", 5f);
        var gm = NewManager(host);
        var events = Record(gm);
        Assert.Equal(20f, gm.coins);
        Assert.Equal(5f, gm.gems);

        // 20 - 30 gives -10: the amount is not held at zero, and the store keeps 20 until
        // SaveCoins.
        gm.AddCoins(-30f);
        Assert.Equal(-10f, gm.coins);
        Assert.Equal(20f, KeyValueStore.GetFloat("coins"));
        gm.SaveCoins();
        Assert.Equal(-10f, KeyValueStore.GetFloat("coins"));

        // Unlike AddCoins, clearing reaches the store without a separate save and raises no event,
        // which is why the list below holds just the one entry from AddCoins.
        gm.ClearGems();
        Assert.Equal(0f, gm.gems);
        Assert.Equal(0f, KeyValueStore.GetFloat("gems"));
        Assert.Equal(["Coins"], events);
    }

    [Fact]
    public void RegistryWarnsOnDuplicatesAndUnknownsAndRaisesOnlyWhenAccepted()
    {
        using var host = new TestHost();
        var gm = NewManager(host);
        var events = Record(gm);
        var orc = new GameObject("Orc").transform;
        var elf = new GameObject("Elf").transform;

        // Clearing the player raises PlayerRemoved even though none was set, hence the first entry
        // in the expected list.
        gm.SetPlayer(null);
        gm.AddEnemy(orc);
        gm.AddEnemy(orc);
        gm.AddEnemy(elf);
        gm.RemoveEnemy(orc);
        gm.RemoveEnemy(orc);
        gm.SetPlayer(elf);

        Assert.Equal(["PlayerRemoved", "EnemySet Orc", "EnemySet Elf", "EnemyRemoved Orc", "PlayerSet"], events);
        Assert.Equal([elf], gm.enemiesTransform);
        // Compared character by character, so a change to the manager's wording has to be made
        // here too.
        Assert.Equal(
            ["Cannot add the transform `Orc` as an enemy becausethat already exist as an enemy...", "Cannot remove `Orc` because they don`t exist as enemy..."],
            host.log.warnings);
    }

    [Fact]
    public void ASubscriptionMadeDuringARaiseCountsFromTheNextRaise()
    {
        using var host = new TestHost();
        var gm = NewManager(host);
        var calls = 0;
        // Each raise adds one more counter. The first raise runs none of them, the second runs the
        // one added by the first, so the count goes 0, then 1.
        gm.OnPlay += () => gm.OnPlay += () => calls++;
        gm.PlayGame();
        Assert.Equal(0, calls);
        gm.PlayGame();
        Assert.Equal(1, calls);
    }

#pragma warning disable CS0618 // deprecated members are still part of the manager
    [Fact]
    public void GlobalObjectsAreFoundByExactNameEarliestFirst()
    {
        using var host = new TestHost();
        var gm = NewManager(host);
        var first = new GameObject("Door");
        var second = new GameObject("Door");
        // The lower-case name comes first in the list, so a comparison that ignored case would
        // return it instead of the first Door.
        gm.globalObjs.AddRange([new GameObject("door"), first, second]);
        Assert.Same(first, gm.GetGlobalObj("Door"));
        Assert.Null(gm.GetGlobalObj("Window"));
    }

    [Theory]
    [InlineData(null, GameManager.FirstStartDayCount)]
    [InlineData(-1, 0)] // yesterday at 18:00
    [InlineData(-2, 1)] // two days ago at 10:00
    [InlineData(1, 0)] // later than today's midnight: a day count of zero or less
    public void ClosedDaysCountFromTheStartOfToday(int? daysAgo, int expected)
    {
        using var host = new TestHost();
        if (daysAgo is { } d)
        {
            // Yesterday at 18:00 is 6 hours before today's midnight, so 0 whole days; two days ago
            // at 10:00 is 38 hours before it, so 1.
            var moment = DateTime.Today.AddDays(d).AddHours(d == -1 ? 18 : 10);
            KeyValueStore.SetString(GameManager.GAME_OPEN_KEY, moment.ToString("G", CultureInfo.CurrentCulture));
        }
        var gm = NewManager(host);
        host.Frame();
        // A null daysAgo makes this comparison false, so the case without a stored date takes the
        // exact check against FirstStartDayCount.
        if (daysAgo > 0) Assert.True(gm.gameClosedDayCount <= expected);
        else Assert.Equal(expected, gm.gameClosedDayCount);
    }

    [Fact]
    public void AnUnreadableDateGivesAVeryLargeCountAndTheNewDateIsWrittenAfterOneSecond()
    {
        using var host = new TestHost();
        KeyValueStore.SetString(GameManager.GAME_OPEN_KEY, "not a date");
        var gm = NewManager(host);
        host.Frame();
        Assert.True(gm.gameClosedDayCount > 100000);
        // The old text is still stored after the first frame. Once a second has passed the new
        // date replaces it, and counting again from that date gives 0.
        Assert.Equal("not a date", KeyValueStore.GetString(GameManager.GAME_OPEN_KEY));
        host.Advance(1.1f);
        gm.CalculateGameClosedDays();
        Assert.Equal(0, gm.gameClosedDayCount);
    }
#pragma warning restore CS0618

    [Fact]
    public void SaveDisabledIsReportedAtStartOnly()
    {
        using var host = new TestHost();
        // The hook is static and would outlive this test, so the finally block clears it even when
        // an assertion fails.
        GameManager.isGlobalSaveDisabled = () => true;
        try
        {
            NewManager(host);
            host.Frame();
            Assert.Equal(["SAVE/LOAD PROGRESS IS DISABLE!"], host.log.errors);
        }
        finally
        {
            GameManager.isGlobalSaveDisabled = null;
        }
    }

    /// <summary>
    /// The second request neither replaces nor cancels the first. Nothing comes by 1.9 s, both come
    /// by 2.1 s, and the second raises although the state is already Play.
    /// </summary>
    [Fact]
    public void PlayGameDelayedTwiceRaisesOnPlayTwice()
    {
        using var host = new TestHost();
        var gm = NewManager(host);
        var events = Record(gm);
        gm.PlayGameDelayed(2f);
        gm.PlayGameDelayed(2f);
        host.Advance(1.9f);
        Assert.Empty(events);
        host.Advance(0.2f);
        Assert.Equal(["Play", "Play"], events);
        Assert.Equal(GameState.Play, gm.gameState);
    }
}
