/*
 * Keeps debug actions in one static list, looked up by name. AddAction stores the action and
 * rebuilds the section names before it raises OnAddAction, so a subscriber that reads back sees
 * both up to date. CallAction runs the callable and hands its message to Log, which raises
 * OnAddLog. After the first scene load, a debug build also creates the menu unless one is live.
 */
namespace Vantaworks;

/// <summary>
/// The process-wide registry of named debug actions grouped into sections, and the running debug
/// log (newest entry first). The debug menu shows them and follows the two notifications.
/// </summary>
public static class VantaDebugger
{
    public delegate void OnAddActionEvents();

    public delegate void OnAddLogEvents();

    public const string TEMPLATE_PATH = "Vantaworks/VantaDebugger";
    public const string INITIAL_LOG = "Debugger Initialized Sucess...";

    private static readonly List<DebugAction> _actions = [];
    /// <summary>
    /// Replaced as a whole by UpdateSectionList, not edited, so a caller looping over an earlier
    /// list is not disturbed by a new registration.
    /// </summary>
    private static List<string> _sections = [];
    private static string _log = INITIAL_LOG;

    public static event OnAddActionEvents? OnAddAction;

    public static event OnAddLogEvents? OnAddLog;

    public static IReadOnlyList<DebugAction> actions => _actions;

    /// <summary>The distinct sections of <see cref="actions"/>, in alphabetical order.</summary>
    public static IReadOnlyList<string> sections => _sections;

    public static string log => _log;

    public static void AddAction(Action? action, string name, string section, string log)
    {
        ImplementAction(new DebugAction(action, name, section, log));
        UpdateSectionList();
        // The action is already stored here, so a throwing subscriber cannot undo it or stop the
        // caller; subscribers after it miss this notification.
        try
        {
            OnAddAction?.Invoke();
        }
        catch (Exception e)
        {
            Platform.Log.Error($"A subscriber of VantaDebugger.OnAddAction failed: {e}");
        }
    }

    public static void CallAction(string actionName)
    {
        foreach (var entry in _actions)
        {
            if (entry.name != actionName) continue;
            try
            {
                entry.action?.Invoke();
            }
            catch (Exception e)
            {
                Platform.Log.Error($"Debug action '{actionName}' failed: {e}");
            }
            // Reached even when the callable is null or has thrown, so "Log Scene Name", which has
            // no callable, works by its message alone.
            Log(entry.logMsg);
            // Leaving at the match matters: a callable may register actions, and continuing the
            // foreach over the changed list would throw.
            return;
        }
    }

    public static void Log(string newLog)
    {
        if (string.IsNullOrEmpty(newLog)) return;
        // Logging "a" and then "b" gives "b", "a" and the initial text, with a blank line between
        // them.
        _log = newLog + "\n\n" + _log;
        try
        {
            OnAddLog?.Invoke();
        }
        catch (Exception e)
        {
            Platform.Log.Error($"A subscriber of VantaDebugger.OnAddLog failed: {e}");
        }
    }

    public static DebugAction[] GetSectionActions(string section)
    {
        var result = new List<DebugAction>();
        foreach (var entry in _actions)
        {
            if (entry.section == section) result.Add(entry);
        }
        return result.ToArray();
    }

    /// <summary>Creates the debug menu from its template, at the top level of the scene.</summary>
    public static void InstantiateDebugger()
    {
        // No check for a live menu is made here; a second copy removes itself in
        // Manager_VantaDebugger.Awake.
        var template = LoadTemplate();
        if (template is null)
        {
            Platform.Log.Warning($"The debug menu template \"{TEMPLATE_PATH}\" is missing; no debug menu is created.");
            return;
        }
        var menu = EngineObject.Instantiate(template);
        menu.name = "VantaDebugger";
    }

    /// <summary>Back to a fresh process: no actions, the initial log, no subscribers. For tests only.</summary>
    public static void ResetForTests()
    {
        _actions.Clear();
        _sections = [];
        _log = INITIAL_LOG;
        OnAddAction = null;
        OnAddLog = null;
        Manager_VantaDebugger.instance = null;
        Behaviour_DefaultDebuggerOptions.mediationToolOpener = null;
    }

    [StartupOperation(StartupMoment.AfterFirstSceneLoad)]
    private static void Initialize()
    {
        // The build check guards only this automatic start; the default secret code calls
        // InstantiateDebugger directly.
        if (!MenuExists() && CanEnableDebugger()) InstantiateDebugger();
    }

    private static bool CanEnableDebugger() => Application.isDebugBuild;

    private static bool MenuExists() => Manager_VantaDebugger.instance.IsAlive();

    private static void ImplementAction(DebugAction newAction)
    {
        for (var i = 0; i < _actions.Count; i++)
        {
            if (_actions[i].name != newAction.name) continue;
            // The name alone decides, so registering again after a scene load refreshes the
            // message and keeps the button's place. A different section moves the action there.
            _actions[i] = newAction;
            return;
        }
        _actions.Add(newAction);
    }

    private static void UpdateSectionList()
    {
        var list = new List<string>();
        foreach (var entry in _actions)
        {
            if (!list.Contains(entry.section)) list.Add(entry.section);
        }
        list.Sort(StringComparer.InvariantCulture);
        _sections = list;
    }

    // The menu template is optional content: its absence is reported once, by the caller.
    private static GameObject? LoadTemplate() => Resources.Exists(TEMPLATE_PATH) ? Resources.Load<GameObject>(TEMPLATE_PATH) : null;
}
