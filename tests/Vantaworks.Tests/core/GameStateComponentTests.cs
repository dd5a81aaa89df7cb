/*
 * Runs the behaviours that tie scene objects to the game manager or to time: one raises an event
 * when the manager enters a chosen state, one pushes the manager into a state, and one raises some
 * time after being enabled. Their designer fields are set by name through Designer.With, inside
 * Designer.Spawn when the value must be in place before waking. State events get a frame to start
 * before the state changes. The tests then step the host and look at how often, and when, the
 * listeners ran.
 */
namespace Vantaworks.Tests.core;

public class GameStateComponentTests
{
    /// <summary>
    /// Goes through the manager's own methods because assigning gameState raises no event. The
    /// manager's rules therefore apply: a call to win or lose is ignored while a final state holds.
    /// </summary>
    private static void Enter(GameManager gm, GameState state)
    {
        switch (state)
        {
            case GameState.Play: gm.PlayGame(); break;
            case GameState.Pause: gm.PauseGame(); break;
            case GameState.Wait: gm.WaitGame(); break;
            case GameState.Stop: gm.StopGame(); break;
            case GameState.Win: gm.WinGame(); break;
            case GameState.Lose: gm.LoseGame(); break;
        }
    }

    [Theory]
    [InlineData(GameState.Play)]
    [InlineData(GameState.Pause)]
    [InlineData(GameState.Wait)]
    [InlineData(GameState.Stop)]
    [InlineData(GameState.Win)]
    [InlineData(GameState.Lose)]
    public void AStateEventHearsOnlyItsOwnStateAndNeverInsideTheChange(GameState state)
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var gm = new GameObject("GM").AddComponent<GameManager>();
        var stateEvent = new GameObject("On state").AddComponent<Behaviour_GameStateEvent>().With("_state", state);
        var raised = 0;
        stateEvent.OnState.AddListener(() => raised++);
        host.Frame();

        foreach (var other in Enum.GetValues<GameState>())
        {
            if (other == state) continue;
            gm.gameState = GameState.Pause; // a plain write raises nothing and leaves any final state
            Enter(gm, other);
        }
        // Raises are scheduled rather than immediate, so frames must pass before a count of zero
        // proves anything.
        host.Frame(2);
        Assert.Equal(0, raised);

        // The loop may have ended in Win or Lose, which would block entering a final state below.
        gm.gameState = GameState.Pause;
        Enter(gm, state);
        // A zero delay still waits for the frame's scheduled calls.
        Assert.Equal(0, raised);
        host.Frame();
        Assert.Equal(1, raised);
    }

    [Fact]
    public void AWinEventWithADelayFiresOnceAfterTheDelayAndASecondWinIsIgnored()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var gm = new GameObject("GM").AddComponent<GameManager>();
        var stateEvent = new GameObject("On win").AddComponent<Behaviour_GameStateEvent>().With("_state", GameState.Win).With("_delay", 1.5f);
        var raisedAt = new List<float>();
        stateEvent.OnState.AddListener(() => raisedAt.Add(Time.time));
        host.Frame();

        var wonAt = Time.time;
        gm.WinGame();
        host.Advance(1.4f);
        // A second win must not restart the delay. If it did, the raise would come 2.9 s after the
        // first win, beyond the 2.4 s covered here, and the list would stay empty.
        gm.WinGame();
        Assert.Empty(raisedAt);
        host.Advance(1f);
        Assert.Single(raisedAt);
        // The raise lands on the first frame at or after 1.5 s, so it may be up to one frame late;
        // the extra one percent absorbs float rounding.
        Assert.InRange(raisedAt[0] - wonAt, 1.5f, 1.5f + TestHost.FrameSeconds * 1.01f);
    }

    /// <summary>
    /// A state event that starts with no manager does not pick up one created later. Playing a
    /// second time also shows that the destroyed event no longer listens.
    /// </summary>
    [Fact]
    public void AStateEventWithoutManagerAtItsStartNeverReactsAndADestroyedOneDropsItsPendingRaise()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var early = new GameObject("Early").AddComponent<Behaviour_GameStateEvent>().With("_state", GameState.Play);
        var earlyRaised = 0;
        early.OnState.AddListener(() => earlyRaised++);
        host.Frame();
        var gm = new GameObject("GM").AddComponent<GameManager>();
        var late = new GameObject("Late").AddComponent<Behaviour_GameStateEvent>().With("_state", GameState.Play).With("_delay", 0.5f);
        var lateRaised = 0;
        late.OnState.AddListener(() => lateRaised++);
        host.Frame();

        gm.PlayGame();
        // Destroyed while its raise, due 0.5 s after PlayGame, is still pending.
        EngineObject.Destroy(late.gameObject);
        host.Advance(1f);
        gm.PlayGame();
        host.Advance(1f);

        Assert.Equal(0, earlyRaised);
        Assert.Equal(0, lateRaised);
        Assert.Empty(host.log.errors);
    }

    [Theory]
    [InlineData(GameState.Play)]
    [InlineData(GameState.Pause)]
    [InlineData(GameState.Wait)]
    [InlineData(GameState.Stop)]
    [InlineData(GameState.Win)]
    [InlineData(GameState.Lose)]
    public void AChangerPutsTheManagerInItsStateUnderTheManagersRules(GameState state)
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var gm = new GameObject("GM").AddComponent<GameManager>();
        var events = 0;
        gm.OnPlay += () => events++;
        gm.OnPause += () => events++;
        gm.OnWait += () => events++;
        gm.OnStop += () => events++;
        gm.OnWin += () => events++;
        gm.OnLose += () => events++;
        var changer = new GameObject("Changer").AddComponent<Behaviour_GameStateChanger>().With("_newGameState", state);

        changer.ChangeGameState();
        Assert.Equal((state, 1), (gm.gameState, events));

        // Once lost, only a non-final state changes anything.
        gm.gameState = GameState.Pause;
        // The plain write to Pause lets this loss through even when the changer has just won. The
        // counter is cleared afterwards so that only the changer's own effect is counted.
        gm.LoseGame();
        events = 0;
        changer.ChangeGameState();
        // From Lose, a changer set to Win or Lose leaves the state alone and raises nothing, while
        // one set to Play moves it to Play with one event.
        var final = state is GameState.Win or GameState.Lose;
        Assert.Equal(final ? GameState.Lose : state, gm.gameState);
        Assert.Equal(final ? 0 : 1, events);
    }

    [Fact]
    public void AChangerDefaultsToWinAndDoesNothingWithoutManager()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var changer = new GameObject("Changer").AddComponent<Behaviour_GameStateChanger>();
        changer.ChangeGameState();
        Assert.Empty(host.log.errors);

        var gm = new GameObject("GM").AddComponent<GameManager>();
        changer.ChangeGameState();
        Assert.Equal(GameState.Win, gm.gameState);
        // A destroyed manager must count as no manager: the changer stays silent instead of
        // logging an error.
        EngineObject.Destroy(gm.gameObject);
        host.Frame();
        changer.ChangeGameState();
        Assert.Empty(host.log.errors);
    }

    [Fact]
    public void ATimedEventFiresEachEnablingAfterItsTimeAndANewTimeCountsFromTheNextEnabling()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        // The delay counts from enabling, so the 2 s must be set on the template before the copy
        // wakes.
        var go = Designer.Spawn("Timer", t => t.AddComponent<Behaviour_TimedEvent>().With("_timeToCall", 2f));
        var timed = go.GetComponent<Behaviour_TimedEvent>()!;
        var raisedAt = new List<float>();
        timed._event.AddListener(() => raisedAt.Add(Time.time));

        host.Advance(1.9f);
        Assert.Empty(raisedAt);
        host.Advance(0.2f);
        Assert.Single(raisedAt);

        // Changing the time schedules nothing by itself: 3 s go by without another raise.
        timed.SetTimeToCall(0.5f);
        Assert.Equal(0.5f, timed.timeToCall);
        host.Advance(3f);
        Assert.Single(raisedAt);

        // Enabled again with the new time, and disabled before the call is due: the call still comes.
        var enabledAt = Time.time;
        timed.enabled = false;
        // This enabling schedules the call with the new 0.5 s, and disabling right after does not
        // cancel it.
        timed.enabled = true;
        timed.enabled = false;
        host.Advance(1f);
        Assert.Equal(2, raisedAt.Count);
        Assert.InRange(raisedAt[1] - enabledAt, 0.5f, 0.5f + TestHost.FrameSeconds * 1.01f);
    }
}
