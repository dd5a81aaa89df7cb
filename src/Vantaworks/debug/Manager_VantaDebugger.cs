namespace Vantaworks;

/// <summary>
/// The debug menu screen: one section of the debug registry at a time as a column of buttons, the
/// section's name between the paging controls, and the debug log. It survives scene loads, and the
/// first live one wins: a second copy removes itself at once.
/// </summary>
public class Manager_VantaDebugger : Behaviour
{
    public const string SAVE_KEY = "DEBUGGER_ENABLE";

    /// <summary>The one live screen; never cleared, so test it with <c>IsAlive()</c>.</summary>
    public static Manager_VantaDebugger? instance;

    [SerializeField] private Transform? _buttonsRoot;
    [SerializeField] private Button? _buttonRef;
    [SerializeField] private TextGraphic? _sectionText;
    [SerializeField] private TextGraphic? _logText;

    public DebugAction[] showingActions = [];

    private int _showingSectionIndex;
    private bool _subscribed;
    private readonly List<GameObject> _clearBuffer = new();

    /// <summary>Index into <see cref="VantaDebugger.sections"/> of the section on display.</summary>
    public int showingSectionIndex => _showingSectionIndex;

    public Transform? buttonsRoot => _buttonsRoot;

    /// <summary>Whether this screen removed itself because another was already live.</summary>
    public bool isRemoved { get; private set; }

    public override void Awake()
    {
        if (instance.IsAlive() && !ReferenceEquals(instance, this))
        {
            isRemoved = true;
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        VantaDebugger.OnAddAction += UpdateDebuggerButtons;
        VantaDebugger.OnAddLog += UpdateDebuggerLog;
        _subscribed = true;
        this.DoOnNextFrame(CheckSelfActivation);
    }

    public override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        VantaDebugger.OnAddAction -= UpdateDebuggerButtons;
        VantaDebugger.OnAddLog -= UpdateDebuggerLog;
    }

    /// <summary>Shows or hides the screen by the saved state.</summary>
    public void CheckSelfActivation() => gameObject.SetActive(GetSavedEnabledState());

    public void GoToNextSection()
    {
        var count = VantaDebugger.sections.Count;
        if (count == 0) return;
        _showingSectionIndex++;
        if (_showingSectionIndex > count - 1) _showingSectionIndex = 0;
        UpdateDebuggerButtons();
    }

    public void GoToPreviousSection()
    {
        var count = VantaDebugger.sections.Count;
        if (count == 0) return;
        _showingSectionIndex--;
        if (_showingSectionIndex < 0) _showingSectionIndex = count - 1;
        UpdateDebuggerButtons();
    }

    private static bool GetSavedEnabledState() =>
        !KeyValueStore.HasKey(SAVE_KEY) || KeyValueStore.GetInt(SAVE_KEY) == 1;

    private void UpdateDebuggerButtons()
    {
        // With no section there is nothing to show instead: the screen stays as it is.
        if (VantaDebugger.sections.Count == 0) return;
        ClearDebuggerButtons();
        UpdateShowingActions();
        CreateDebuggerButtons(showingActions);
    }

    private void UpdateShowingActions()
    {
        var sections = VantaDebugger.sections;
        // A registration may have taken away the section on display; stay on a real one.
        _showingSectionIndex = Math.Clamp(_showingSectionIndex, 0, sections.Count - 1);
        var name = sections[_showingSectionIndex];
        showingActions = VantaDebugger.GetSectionActions(name);
        if (_sectionText.IsAlive()) _sectionText.text = name;
    }

    private void CreateDebuggerButtons(DebugAction[] actions)
    {
        if (!_buttonsRoot.IsAlive() || !_buttonRef.IsAlive())
        {
            Log.Warning($"{name}: the debug menu needs its buttons root and button template; no buttons are shown.");
            return;
        }
        foreach (var action in actions)
        {
            var button = Instantiate(_buttonRef, _buttonsRoot);
            button.transform.SetAsLastSibling();
            button.gameObject.SetActive(true);
            var label = button.GetComponentInChildren<TextGraphic>(true);
            if (label is not null) label.text = action.name;
            var actionName = action.name;
            button.onClick.AddListener(() =>
            {
                VantaDebugger.CallAction(actionName);
                UpdateDebuggerLog();
            });
        }
    }

    private void ClearDebuggerButtons()
    {
        if (!_buttonsRoot.IsAlive()) return;
        // An active child goes with everything under it; an inactive one (the button template) and
        // whatever it holds stay.
        _clearBuffer.Clear();
        for (var i = 0; i < _buttonsRoot.childCount; i++)
        {
            var child = _buttonsRoot.GetChild(i).gameObject;
            if (child.activeSelf) _clearBuffer.Add(child);
        }
        foreach (var go in _clearBuffer)
        {
            // Off at once, so a rebuild in the middle of a frame never draws both sets.
            go.SetActive(false);
            Destroy(go);
        }
        _clearBuffer.Clear();
    }

    private void UpdateDebuggerLog()
    {
        if (_logText.IsAlive()) _logText.text = VantaDebugger.log;
    }
}
