namespace Vantaworks;

/// <summary>One registered debug action: a label, its section, an optional callable and the message it logs.</summary>
public class DebugAction
{
    public DebugAction(Action? action, string name, string section, string logMsg)
    {
        this.action = action;
        this.name = name ?? "";
        this.section = section ?? "";
        this.logMsg = logMsg ?? "";
    }

    public Action? action { get; set; }

    public string name { get; }

    public string section { get; }

    /// <summary>Added to the debug log each time the action is called; empty logs nothing.</summary>
    public string logMsg { get; }
}
