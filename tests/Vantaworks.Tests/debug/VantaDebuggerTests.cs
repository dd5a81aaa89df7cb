/*
 * Covers the debug menu's static registry: actions are added under a name, section and log
 * message, then called by name. A call runs the action and puts its message on top of the shared
 * log, and events report new actions and new log entries. The state is static, so Facades.Reset
 * surrounds every test. The last test runs the startup step instead, without a menu template.
 */
using Vantaworks.Tests.services;

namespace Vantaworks.Tests.debug;

public sealed class VantaDebuggerTests : IDisposable
{
    private readonly TestHost _host = new();

    public VantaDebuggerTests() => Facades.Reset();

    public void Dispose()
    {
        Facades.Reset();
        _host.Dispose();
    }

    [Fact]
    public void NewLogEntriesGoOnTopSeparatedByOneBlankLine()
    {
        var ran = new List<string>();
        VantaDebugger.AddAction(() => ran.Add("first"), "A", "S", "a");
        // A null action is allowed: calling B still logs its message.
        VantaDebugger.AddAction(null, "B", "S", "b");
        var logRaised = 0;
        VantaDebugger.OnAddLog += () => logRaised++;

        VantaDebugger.CallAction("A");
        VantaDebugger.CallAction("B");
        // The log starts with the initial line; A puts "a" above it, then B puts "b" above both,
        // with "\n\n" between entries.
        Assert.Equal("b\n\na\n\nDebugger Initialized Sucess...", VantaDebugger.log);
        Assert.Equal(["first"], ran);
        Assert.Equal(2, logRaised);
    }

    [Fact]
    public void AnEmptyMessageRunsTheActionButLeavesTheLogAlone()
    {
        var ran = 0;
        // The log message is empty here, so the count shows that the action ran while the log and
        // its event stay untouched.
        VantaDebugger.AddAction(() => ran++, "Mediation Tool", "Debug", "");
        var logRaised = 0;
        VantaDebugger.OnAddLog += () => logRaised++;
        VantaDebugger.CallAction("Mediation Tool");
        // An unknown name is ignored: no exception, no log entry and no event.
        VantaDebugger.CallAction("Nobody");
        Assert.Equal(1, ran);
        Assert.Equal(0, logRaised);
        Assert.Equal("Debugger Initialized Sucess...", VantaDebugger.log);
    }

    [Fact]
    public void SectionsAreSortedAlphabeticallyAndRebuiltOnEachRegistration()
    {
        var raised = new List<string>();
        // The handler joins the sections at the moment of the event, which proves the list is
        // already rebuilt and sorted when listeners hear of it.
        VantaDebugger.OnAddAction += () => raised.Add(string.Join(",", VantaDebugger.sections));
        VantaDebugger.AddAction(null, "Restart Scene", "Progression", "");
        VantaDebugger.AddAction(null, "Max Coins", "Resources", "");
        VantaDebugger.AddAction(null, "Game Console", "Debug", "");
        Assert.Equal(["Progression", "Progression,Resources", "Debug,Progression,Resources"], raised);
        Assert.Empty(VantaDebugger.GetSectionActions("Nothing"));
    }

    [Fact]
    public void RegisteringAKnownNameReplacesItInPlaceAndMayMoveItsSection()
    {
        VantaDebugger.AddAction(null, "A", "S1", "old");
        VantaDebugger.AddAction(null, "B", "S3", "");
        // A keeps its first place in the action list while its section changes from S1 to S2. S1
        // has no actions left, so it drops out of the sections.
        VantaDebugger.AddAction(null, "A", "S2", "new");
        Assert.Equal(["A", "B"], VantaDebugger.actions.Select(a => a.name));
        Assert.Equal(["S2", "S3"], VantaDebugger.sections);
        Assert.Equal("new", Assert.Single(VantaDebugger.GetSectionActions("S2")).logMsg);
    }

    [Fact]
    public void AFailingActionIsLoggedAsAnErrorAndItsMessageStillLogged()
    {
        // CallAction catches the exception and still logs "tried", so one broken action does not
        // stop the caller.
        VantaDebugger.AddAction(() => throw new InvalidOperationException("boom"), "Bad", "S", "tried");
        VantaDebugger.CallAction("Bad");
        Assert.StartsWith("tried", VantaDebugger.log);
        Assert.Contains("boom", Assert.Single(_host.log.errors));
    }

    [Fact]
    public void WithoutItsTemplateTheMenuIsNotCreatedAndTheMissingTemplateIsLogged()
    {
        _host.LoadEmptyScene();
        // The debug build flag is set so that the missing template is what keeps the menu away.
        Application.isDebugBuild = true;
        Facades.RunStartup(typeof(VantaDebugger));
        Assert.Null(GameObject.Find("VantaDebugger"));
        Assert.Contains(_host.log.warnings, w => w.Contains("debug menu template \"Vantaworks/VantaDebugger\" is missing", StringComparison.Ordinal));
    }
}
