/*
 * Drives the debug menu against the shipped content, partly by clicking its real buttons and
 * partly through VantaDebugger.CallAction. The constructor resets the static facades, loads the
 * content, replaces the build's scenes with empty ones and enters Level01; Dispose undoes the
 * shared state. Most tests open the menu through OpenMenu and read it with Buttons, Button and
 * Text, while a few build a bare menu in code to control its children. Rebuilt buttons and scene
 * loads are usually checked after a host frame. The debugger's log puts the newest message first,
 * which is why many assertions test how it starts.
 */
using Vantaworks.Tests.services;

namespace Vantaworks.Tests.debug;

/// <summary>The debug menu as the game ships it: its template, its default actions and the scenes around it.</summary>
public sealed class DebugMenuTests : IDisposable
{
    private readonly TestHost _host = new();

    public DebugMenuTests()
    {
        Facades.Reset();
        Time.timeScale = 1f;
        ContentDatabase.Load(ShippedContent.Find());
        // Code-built stand-ins for the scenes of the build, which keep their build indexes.
        foreach (var scene in SceneManager.buildScenes.ToArray()) SceneManager.RegisterScene(scene, static _ => { });
        SceneManager.LoadScene("Level01");
    }

    /// <summary>
    /// Time scale and facades are static, and tests here change both, so they are put back before
    /// the host goes. Otherwise the next test would start with them.
    /// </summary>
    public void Dispose()
    {
        ContentDatabase.Unload();
        Facades.Reset();
        Time.timeScale = 1f;
        _host.Dispose();
    }

    /// <summary>Creates the menu and opens its panel from the tab, as a tester would.</summary>
    private Manager_VantaDebugger OpenMenu()
    {
        VantaDebugger.InstantiateDebugger();
        var menu = Manager_VantaDebugger.instance;
        Assert.True(menu.IsAlive());
        // The saved enabled state is applied in the frame after creation, so the tab is clicked
        // only once that has happened.
        _host.Frame();
        Button(menu, "Debug Tab").Click();
        return menu;
    }

    /// <summary>The labels of the live action buttons, top to bottom.</summary>
    private static string[] Buttons(Manager_VantaDebugger menu)
    {
        var root = menu.buttonsRoot!;
        var labels = new List<string>();
        for (var i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i).gameObject;
            // Skips destroyed children and the inactive button template, which sits under the same
            // root as the buttons copied from it.
            if (child && child.activeSelf) labels.Add(child.GetComponentInChildren<TextGraphic>(true)!.text);
        }
        return labels.ToArray();
    }

    /// <summary>
    /// Matches either the object's name or its label, and returns the first hit. Only the button's
    /// own active flag counts, so one inside a folded panel is still found; the template, being
    /// inactive itself, is not.
    /// </summary>
    private static Button Button(Manager_VantaDebugger menu, string label)
    {
        foreach (var b in menu.GetComponentsInChildren<Button>(true))
        {
            if (b.gameObject.activeSelf && (b.gameObject.name == label || b.GetComponentInChildren<TextGraphic>(true)?.text == label)) return b;
        }
        throw new InvalidOperationException("no button " + label);
    }

    /// <summary>
    /// Single makes a missing or duplicated object name fail here instead of reading the wrong
    /// text.
    /// </summary>
    private static string Text(Manager_VantaDebugger menu, string objectName) =>
        menu.GetComponentsInChildren<TextGraphic>(true).Single(t => t.gameObject.name == objectName).text;

    /// <summary>
    /// Only a missing key or the value 1 shows the menu; 0 and 2 both hide it. The menu is active
    /// right after creation in each case and takes its final state one frame later.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void FromTheFrameAfterCreationTheMenuFollowsTheSavedEnabledState(int? saved, bool visible)
    {
        if (saved is { } value) KeyValueStore.SetInt(Manager_VantaDebugger.SAVE_KEY, value);
        VantaDebugger.InstantiateDebugger();
        var menu = Manager_VantaDebugger.instance!;
        Assert.True(menu.gameObject.activeSelf);
        _host.Frame();
        Assert.Equal(visible, menu.gameObject.activeSelf);
        _host.Frame(3);
        Assert.Equal(visible, menu.gameObject.activeSelf);
        // The menu must not write the key itself: with nothing saved beforehand, the key has to be
        // absent still.
        Assert.Equal(saved, KeyValueStore.HasKey(Manager_VantaDebugger.SAVE_KEY) ? KeyValueStore.GetInt(Manager_VantaDebugger.SAVE_KEY) : null);
    }

    [Fact]
    public void ThePanelPagesThroughTheSectionsInAlphabeticalOrderAndWrapsAround()
    {
        var menu = OpenMenu();
        Assert.Equal(["Debug", "Progression", "Resources"], VantaDebugger.sections);
        Assert.Equal("Debug", Text(menu, "Section"));
        Assert.Equal(["Performance Monitor", "Game Console", "Mediation Tool"], Buttons(menu));

        // Going back from the first of three sections wraps to the last. Two steps forward then
        // pass through Debug to Progression, and two more lead through Resources back to Debug.
        Button(menu, "Previous Section").Click();
        _host.Frame();
        Assert.Equal("Resources", Text(menu, "Section"));
        Assert.Equal(["Max Coins", "Max Gems"], Buttons(menu));
        Button(menu, "Next Section").Click();
        Button(menu, "Next Section").Click();
        _host.Frame();
        Assert.Equal("Progression", Text(menu, "Section"));
        Assert.Equal(["Restart Scene", "Next Scene", "Log Scene Name", "Win Game", "Lose Game", "Speed x1.25", "Speed x0.75"], Buttons(menu));
        Button(menu, "Next Section").Click();
        _host.Frame();
        Assert.Equal("Resources", Text(menu, "Section"));
        Button(menu, "Next Section").Click();
        _host.Frame();
        Assert.Equal("Debug", Text(menu, "Section"));
    }

    [Fact]
    public void AButtonWhoseActionLogsNothingStillRefreshesTheLogView()
    {
        var menu = OpenMenu();
        var templateText = Text(menu, "Log Text");
        // Before any click the view still shows the template's text, so the next assertion can
        // only pass if the click refreshed it.
        Assert.NotEqual(VantaDebugger.log, templateText);
        Button(menu, "Mediation Tool").Click();
        // This action adds no message, so the newest entry is still the one logged at
        // initialization.
        Assert.Equal("Debugger Initialized Sucess...", Text(menu, "Log Text"));
        Button(menu, "Game Console").Click();
        Assert.StartsWith("Switch in game console...\n\n", Text(menu, "Log Text"));
    }

    /// <summary>
    /// The actions must follow the scene change, as their messages carry the scene's name, yet
    /// neither the registered order nor the visible buttons may shift.
    /// </summary>
    [Fact]
    public void AfterASceneLoadTheButtonsKeepTheirOrderAndTheMessagesNameTheNewScene()
    {
        var menu = OpenMenu();
        Button(menu, "Next Section").Click();
        _host.Frame();
        var before = Buttons(menu);
        var actionsBefore = VantaDebugger.actions.Select(a => a.name).ToArray();

        SceneManager.LoadScene("Playground");
        _host.Frame();
        Assert.True(menu.IsAlive());
        Assert.Equal(before, Buttons(menu));
        Assert.Equal(actionsBefore, VantaDebugger.actions.Select(a => a.name));
        VantaDebugger.CallAction("Log Scene Name");
        Assert.StartsWith("Playground\n\n", VantaDebugger.log);

        VantaDebugger.CallAction("Restart Scene");
        Assert.StartsWith("Restarting scene `Playground`\n\n", VantaDebugger.log);
        _host.Frame();
        // The restart reloads the scene active at the time of the call, not Level01 where the test
        // began.
        Assert.Equal("Playground", SceneManager.GetActiveScene().name);
    }

    // The build: Boot, Level01, PhysicsSandbox, Playground, Tutorial, Store, Level02…Level10, BonusRun. From the last the loop skips Boot.
    public static TheoryData<string, string> NextSceneCases => new()
    {
        { "Boot", "Level01" },
        { "Level01", "PhysicsSandbox" },
        { "Tutorial", "Store" },
        { "Store", "Level02" },
        { "Level10", "BonusRun" },
        { "BonusRun", "Level01" },
    };

    /// <summary>
    /// With no sequence manager the action takes the next build index. Past the last one it returns
    /// to index 1, so BonusRun leads to Level01 and not to Boot.
    /// </summary>
    [Theory]
    [MemberData(nameof(NextSceneCases))]
    public void NextSceneWithoutASceneManagerWalksTheBuildAndLoopsToIndexOne(string from, string to)
    {
        OpenMenu();
        SceneManager.LoadScene(from);
        VantaDebugger.CallAction("Next Scene");
        _host.Frame();
        Assert.Equal(to, SceneManager.GetActiveScene().name);
        Assert.Empty(_host.log.warnings);
    }

    [Fact]
    public void NextSceneInAOneSceneBuildWarnsAndLoadsNothing()
    {
        OpenMenu();
        SceneManager.SetBuildScenes(["Level01"]);
        SceneManager.LoadScene("Level01");
        var scene = SceneManager.GetActiveScene();
        VantaDebugger.CallAction("Next Scene");
        _host.Frame();
        // Compares the scene object and not its name, since reloading Level01 would give the same
        // name. With a single scene there is no index 1 to loop to.
        Assert.Same(scene, SceneManager.GetActiveScene());
        Assert.Contains("nothing is loaded", Assert.Single(_host.log.warnings));
        Assert.Empty(_host.log.errors);
    }

    [Fact]
    public void NextSceneGoesThroughTheSceneSequenceManagerWhenThereIsOne()
    {
        OpenMenu();
        flow.FlowScenes.Register("a1", "a2");
        // A sequence manager, when present, decides the next scene from its own list, here a1 then
        // a2, and the build order is not consulted.
        var manager = flow.FlowScenes.NewManager(_host, "", Manager_Scene.MenuMode.None, false, new SceneSequence("A", false, "a1", "a2"));
        VantaDebugger.CallAction("Next Scene");
        // Gives the manager's scene change time to complete; the build-list route needs only a
        // frame.
        _host.Advance(2f);
        Assert.Equal("a2", SceneManager.GetActiveScene().name);

        // Once the manager is gone the build list is walked again.
        EngineObject.DestroyImmediate(manager.gameObject);
        _host.Frame();
        // Level01 is followed by PhysicsSandbox in the build, so arriving there shows that the
        // destroyed manager is no longer asked.
        SceneManager.LoadScene("Level01");
        _host.Frame();
        VantaDebugger.CallAction("Next Scene");
        _host.Frame();
        Assert.Equal("PhysicsSandbox", SceneManager.GetActiveScene().name);
    }

    /// <summary>
    /// The manager refuses a win once the game is lost, but the message is logged regardless. The
    /// log therefore shows that the action ran, not that the state changed.
    /// </summary>
    [Fact]
    public void WinGameAfterALossChangesNothingButStillLogs()
    {
        OpenMenu();
        var manager = new GameObject("Game Manager").AddComponent<GameManager>();
        manager.LoseGame();
        var wins = 0;
        manager.OnWin += () => wins++;
        VantaDebugger.CallAction("Win Game");
        Assert.Equal(GameState.Lose, manager.gameState);
        Assert.Equal(0, wins);
        Assert.StartsWith("You win :)", VantaDebugger.log);
    }

    /// <summary>
    /// Each action multiplies the current time scale: 1.25 x 1.25 = 1.5625, and x 0.75 = 1.171875.
    /// These values are exact in binary, so they are compared without a tolerance.
    /// </summary>
    [Fact]
    public void SpeedActionsCompound()
    {
        OpenMenu();
        VantaDebugger.CallAction("Speed x1.25");
        VantaDebugger.CallAction("Speed x1.25");
        Assert.Equal(1.5625f, Time.timeScale);
        VantaDebugger.CallAction("Speed x0.75");
        Assert.Equal(1.171875f, Time.timeScale);
        Assert.StartsWith("Speed Down\n\nSpeed UP\n\nSpeed UP", VantaDebugger.log);
    }

    /// <summary>
    /// The amounts are set rather than added through AddCoins, which would raise an event.
    /// Listeners such as a coin display are therefore not told, and the store stays untouched until
    /// something saves.
    /// </summary>
    [Fact]
    public void MaxCoinsAndGemsSetTheAmountsWithoutAnEventOrASave()
    {
        OpenMenu();
        var manager = new GameObject("Game Manager").AddComponent<GameManager>();
        var events = 0;
        manager.OnUpdateCoins += () => events++;
        manager.OnUpdateGems += () => events++;
        VantaDebugger.CallAction("Max Coins");
        VantaDebugger.CallAction("Max Gems");
        _host.Frame();
        Assert.Equal(9999999f, manager.coins);
        Assert.Equal(9999999f, manager.gems);
        Assert.Equal(0, events);
        Assert.False(KeyValueStore.HasKey("coins"));
        Assert.False(KeyValueStore.HasKey("gems"));
        Assert.StartsWith("Adding gems...\n\nAdding coins...", VantaDebugger.log);
    }

    [Fact]
    public void TheDebugActionsSwitchTheMenusOverlays()
    {
        var menu = OpenMenu();
        var options = menu.GetComponent<Behaviour_DefaultDebuggerOptions>()!;
        Assert.False(options.performanceMonitor!.activeSelf);
        Assert.False(options.inGameConsole!.activeSelf);
        // The overlays start inactive, so their components are found only by including inactive
        // children.
        Assert.NotNull(options.performanceMonitor.GetComponentInChildren<PerformanceMonitor>(true));
        Assert.NotNull(options.inGameConsole.GetComponentInChildren<InGameConsole>(true));
        Button(menu, "Performance Monitor").Click();
        Button(menu, "Game Console").Click();
        Assert.True(options.performanceMonitor.activeSelf);
        Assert.True(options.inGameConsole.activeSelf);
        // A second click turns the console off again: the action toggles and does not just open.
        Button(menu, "Game Console").Click();
        Assert.False(options.inGameConsole.activeSelf);
    }

    [Fact]
    public void WithoutAGameManagerOrOverlaysTheActionsOnlyLog()
    {
        // Created bare, with no overlay references, and with no manager in the scene. The actions
        // must tolerate both.
        var options = Facades.Create<Behaviour_DefaultDebuggerOptions>();
        _host.Frame();
        foreach (var action in new[] { "Win Game", "Lose Game", "Max Coins", "Max Gems", "Performance Monitor", "Game Console", "Mediation Tool" })
            VantaDebugger.CallAction(action);
        // Seven actions leave six messages, newest first, on top of the initial one, because
        // Mediation Tool logs nothing.
        Assert.Equal("Switch in game console...\n\nSwitch performance monitor...\n\nAdding gems...\n\nAdding coins...\n\nYou Lose :(\n\nYou win :)\n\nDebugger Initialized Sucess...", VantaDebugger.log);
        Assert.Empty(_host.log.lines);
        Assert.True(options.IsAlive());
    }

    /// <summary>A bare screen built in code: a buttons root holding an inactive, labelled button template.</summary>
    private static (Transform root, GameObject template) BareButtons()
    {
        var root = new GameObject("Buttons").transform;
        var template = new GameObject("Template");
        template.transform.SetParent(root, false);
        template.AddComponent<Button>();
        new GameObject("Label").AddComponent<Text>().transform.SetParent(template.transform, false);
        template.SetActive(false);
        return (root, template);
    }

    /// <summary>
    /// Each registration rebuilds the buttons by clearing what is active under the root. The group
    /// and its nested child stand for leftovers at different depths, while the template must
    /// survive to be copied again.
    /// </summary>
    [Fact]
    public void ClearingRemovesActiveButtonsAtAnyDepthAndKeepsTheInactiveTemplate()
    {
        var (root, template) = BareButtons();
        var group = new GameObject("Group");
        group.transform.SetParent(root, false);
        new GameObject("Nested").transform.SetParent(group.transform, false);
        var menu = Facades.Create<Manager_VantaDebugger>(("_buttonsRoot", root), ("_buttonRef", template.GetComponent<Button>()));
        _host.Frame();

        VantaDebugger.AddAction(null, "A", "S", "");
        VantaDebugger.AddAction(null, "B", "S", "");
        _host.Frame();
        Assert.False(group);
        Assert.True(template);
        // The label is active in itself and inactive only through its parent. Clearing must judge
        // it by the hierarchy, or the template would lose its text.
        Assert.True(template.transform.GetChild(0).gameObject);
        // Three children: the template and the buttons for A and B. A leftover from the first
        // rebuild would make it four.
        Assert.Equal(3, root.childCount);
        Assert.Equal(["A", "B"], Buttons(menu));
    }

    [Fact]
    public void ASectionEmptiedByARegistrationLeavesTheIndexInRangeAndNoSectionLeavesTheScreenAlone()
    {
        var (root, template) = BareButtons();
        var title = new GameObject("Title").AddComponent<Text>();
        title.text = "template title";
        var menu = Facades.Create<Manager_VantaDebugger>(("_buttonsRoot", root), ("_buttonRef", template.GetComponent<Button>()), ("_sectionText", title));
        _host.Frame();

        // With no sections there is nothing to step through: the index stays 0, and neither the
        // title nor the template is touched.
        menu.GoToNextSection();
        menu.GoToPreviousSection();
        Assert.Equal(0, menu.showingSectionIndex);
        Assert.Equal("template title", title.text);
        Assert.Equal(1, root.childCount);

        VantaDebugger.AddAction(null, "A", "S1", "");
        VantaDebugger.AddAction(null, "B", "S2", "");
        // The index moves from 0 to 1, the last valid value while two sections exist.
        menu.GoToNextSection();
        Assert.Equal("S2", title.text);
        // B moves to S1: S2 is gone and the index must follow.
        VantaDebugger.AddAction(null, "B", "S1", "");
        // Registering B again under S1 moves the existing action instead of adding a second one.
        // That leaves one section, so index 1 would be out of range.
        Assert.Equal(0, menu.showingSectionIndex);
        Assert.Equal("S1", title.text);
        _host.Frame();
        Assert.Equal(["A", "B"], Buttons(menu));
    }

    [Fact]
    public void TheDefaultCodeWhileAMenuIsOpenLeavesOneWorkingMenuAndOneSceneLoadSubscriber()
    {
        Facades.RunStartup(typeof(VantaSecretCode));
        var menu = OpenMenu();
        VantaSecretCode.TryCode("vantadebug42");
        // Frames pass before counting, so that an object due for destruction is gone.
        _host.Frame(2);
        Assert.Single(EngineObject.FindObjectsOfType<Manager_VantaDebugger>(true));
        Assert.Single(EngineObject.FindObjectsOfType<Behaviour_DefaultDebuggerOptions>(true));
        Assert.Same(menu, Manager_VantaDebugger.instance);

        var registrations = 0;
        VantaDebugger.OnAddAction += () => registrations++;
        SceneManager.LoadScene("Boot");
        _host.Frame();
        // The default actions number 12: 3 in Debug, 7 in Progression and 2 in Resources. One
        // subscriber registers them once per scene load; a second would make it 24.
        Assert.Equal(12, registrations);
        Button(menu, "Game Console").Click();
        Assert.StartsWith("Switch in game console...", Text(menu, "Log Text"));

        // A menu that is gone no longer answers scene loads.
        EngineObject.DestroyImmediate(menu.gameObject);
        registrations = 0;
        SceneManager.LoadScene("Level01");
        Assert.Equal(0, registrations);
    }

    /// <summary>
    /// The flag is global, so the finally block restores it for later tests. Startup of the
    /// debugger alone creates no menu in a release build; entering the code does.
    /// </summary>
    [Fact]
    public void InAReleaseBuildOnlyTheDefaultCodeCreatesTheMenuAndItsVisibilityFollowsTheKey()
    {
        Application.isDebugBuild = false;
        try
        {
            Facades.RunStartup(typeof(VantaDebugger));
            Facades.RunStartup(typeof(VantaSecretCode));
            _host.Frame();
            Assert.Empty(EngineObject.FindObjectsOfType<Manager_VantaDebugger>(true));

            KeyValueStore.SetInt(Manager_VantaDebugger.SAVE_KEY, 0);
            VantaSecretCode.TryCode("vantadebug42");
            _host.Frame();
            var menu = Assert.Single(EngineObject.FindObjectsOfType<Manager_VantaDebugger>(true));
            // A saved 0 hides the menu without preventing its creation, and its 12 actions are
            // registered all the same.
            Assert.False(menu.gameObject.activeSelf);
            Assert.Equal(12, VantaDebugger.actions.Count);
        }
        finally
        {
            Application.isDebugBuild = true;
        }
    }

    /// <summary>
    /// Tab and panel swap: exactly one of the two is active at each checked step, starting with the
    /// tab, and Close leads back to it.
    /// </summary>
    [Fact]
    public void InADevelopmentBuildTheMenuIsCreatedAtStartFolded()
    {
        Facades.RunStartup(typeof(VantaDebugger));
        _host.Frame();
        var menu = Manager_VantaDebugger.instance!;
        Assert.Equal("VantaDebugger", menu.gameObject.name);
        Assert.True(menu.transform.Find("Debug Tab")!.gameObject.activeSelf);
        Assert.False(menu.transform.Find("Debug Panel")!.gameObject.activeSelf);
        Button(menu, "Debug Tab").Click();
        Assert.True(menu.transform.Find("Debug Panel")!.gameObject.activeSelf);
        Assert.False(menu.transform.Find("Debug Tab")!.gameObject.activeSelf);
        Button(menu, "Close").Click();
        Assert.True(menu.transform.Find("Debug Tab")!.gameObject.activeSelf);
        Assert.Empty(_host.log.warnings);
    }

    [Fact]
    public void TouchesOverTheMenuAreTheInterfacesAndTheRestReachTheGame()
    {
        // The touch points below are pixel positions for this screen size, so changing the size or
        // the menu's layout means choosing them again.
        Screen.SetSize(540, 960);
        var pointer = new ScriptedInputDevice();
        Input.Install(pointer);
        try
        {
            VantaDebugger.InstantiateDebugger();
            _host.Frame();
            var menu = Manager_VantaDebugger.instance!;

            // Holds the touch for one frame so that it is registered, then lifts it and lets two
            // frames pass. The finger must have left the list before the next call, or Single
            // would throw.
            bool StartsOverUI(Vector2 at)
            {
                pointer.Touch(1, at);
                _host.Frame();
                var over = TouchInput.fingers.Single().startedOverUI;
                pointer.Lift(1);
                _host.Frame(2);
                return over;
            }

            // The folded tab in the bottom-left corner: a tap there opens the panel.
            Assert.True(StartsOverUI(new Vector2(42, 20)));
            Assert.True(menu.transform.Find("Debug Panel")!.gameObject.activeSelf);
            // With the panel now open, the same height belongs to the interface at x = 420 but to
            // the game at x = 150, so the menu must not block touches across the full width.
            Assert.True(StartsOverUI(new Vector2(420, 500)));
            Assert.False(StartsOverUI(new Vector2(150, 500)));
        }
        finally
        {
            Screen.SetSize(Screen.defaultWidth, Screen.defaultHeight);
        }
    }
}
