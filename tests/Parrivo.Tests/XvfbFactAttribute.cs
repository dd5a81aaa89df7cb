namespace Parrivo.Tests;

/// <summary>
/// A test that needs a virtual display: skipped with a message on a machine without xvfb-run,
/// except under CI (the CI variable set), where a missing xvfb-run must fail the run instead.
/// </summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (XvfbRun.path is null && !XvfbRun.underCi) Skip = "xvfb-run is not installed (apt-get install xvfb); the desktop smoke test needs a virtual display.";
    }
}
