/*
 * Checks that ending the game calls the listeners present when the raise began, in joining order,
 * whatever they add or remove meanwhile.
 */
namespace Vantaworks.Tests.core;

public class ListenerListTests
{
    [Fact]
    public void GameEndCallsTheListenersThereWhenItStartsInOrderEvenWhenTheyLeaveOrJoinMeanwhile()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var gm = new GameObject("Game Manager").AddComponent<GameManager>();
        var calls = new List<string>();
        GameManager.OnWinDelegate late = () => calls.Add("late");
        GameManager.OnWinDelegate second = () => calls.Add("second");
        GameManager.OnWinDelegate first = null!;
        // Removes a listener still waiting its turn and adds a new one, both during the raise.
        // Neither change shows until the next win.
        first = () =>
        {
            calls.Add("first");
            gm.OnWin -= second;
            gm.OnWin += late;
        };
        gm.OnWin += first;
        gm.OnWin += second;
        // Removing one that never joined changes nothing; a combined delegate joins as its parts.
        gm.OnWin -= late;
        GameManager.OnWinDelegate both = () => calls.Add("a");
        both += () => calls.Add("b");
        gm.OnWin += both;

        gm.WinGame();
        Assert.Equal(["first", "second", "a", "b"], calls);

        // Removing the combined delegate takes out both parts. The plain write to Play then lets
        // WinGame raise again.
        gm.OnWin -= both;
        gm.gameState = GameState.Play;
        calls.Clear();
        gm.WinGame();
        Assert.Equal(["first", "late"], calls);
    }
}
