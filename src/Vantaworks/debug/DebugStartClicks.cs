namespace Vantaworks;

/// <summary>
/// A development-only start option for checking the tools by eye: the environment variable
/// VANTA_DEBUG_CLICKS lists buttons, by label or object name, separated by ';'. They are clicked
/// in order, half a second of real time apart, as a player would. Release builds ignore it.
/// </summary>
public static class DebugStartClicks
{
    public const string VARIABLE = "VANTA_DEBUG_CLICKS";
    public const float INTERVAL = 0.5f;

    [StartupOperation(StartupMoment.AfterFirstSceneLoad)]
    private static void Start()
    {
        if (!Application.isDebugBuild) return;
        var list = Environment.GetEnvironmentVariable(VARIABLE);
        if (string.IsNullOrWhiteSpace(list)) return;
        Schedule(list.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    /// <summary>Clicks the buttons named in <paramref name="buttons"/>, one every <see cref="INTERVAL"/> seconds of real time.</summary>
    public static void Schedule(IReadOnlyList<string> buttons)
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            var target = buttons[i];
            Tweens.DelayedCall(INTERVAL * (i + 1), () => Click(target), true);
        }
    }

    /// <summary>Clicks the first active button whose label or object name is <paramref name="target"/>; false when there is none.</summary>
    public static bool Click(string target)
    {
        foreach (var button in EngineObject.FindObjectsOfType<Button>())
        {
            var label = button.GetComponentInChildren<TextGraphic>();
            if (button.gameObject.name != target && label?.text != target) continue;
            Log.Info($"Scripted click: {target}");
            button.Click();
            return true;
        }
        Log.Warning($"Scripted click: no active button \"{target}\".");
        return false;
    }
}
