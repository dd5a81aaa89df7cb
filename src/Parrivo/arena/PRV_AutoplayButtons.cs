using Vantaworks;

namespace Parrivo;

/// <summary>
/// What the autoplay bot presses once a level is over: the shown button that leads on (Next after
/// a win, else one that plays again), found by the operations bound to its click.
/// </summary>
public static class PRV_AutoplayButtons
{
    private static readonly string[] NextOperations =
    [
        nameof(Behaviour_SceneLoader.LoadSceneManagerCurrentScene),
        nameof(Behaviour_SceneLoader.LoopContinueScene),
        nameof(Manager_Scene.GoToNextScene),
        nameof(Manager_Scene.GoToCurrentScene),
    ];

    private static readonly string[] RetryOperations =
    [
        nameof(Behaviour_SceneLoader.RestartCurrentScene),
        nameof(Behaviour_PRV_RestartLevel.Restart),
    ];

    /// <summary>The button a player would press now, or null while none is shown.</summary>
    public static Button? Find(bool won)
    {
        var buttons = EngineObject.FindObjectsOfType<Button>();
        if (won && FindBound(buttons, NextOperations) is { } next) return next;
        return FindBound(buttons, RetryOperations);
    }

    private static Button? FindBound(Button[] buttons, string[] operations)
    {
        foreach (var b in buttons)
        {
            if (!b.IsAlive() || !b.gameObject.activeInHierarchy || !b.interactable) continue;
            if (Binds(b.onClick, operations)) return b;
            // A button whose load waits for the interstitial it asked for leads on all the same.
            var afterAdvert = b.GetComponent<Behaviour_PRV_LoadAfterAdvert>();
            if (afterAdvert.IsAlive() && Binds(afterAdvert!.onLoad, operations)) return b;
        }
        return null;
    }

    private static bool Binds(SceneEventBase e, string[] operations)
    {
        foreach (var call in e.boundCalls)
        {
            if (Array.IndexOf(operations, call.methodName) >= 0) return true;
        }
        return false;
    }
}
