using System.Runtime.InteropServices;

namespace Vantaworks.Desktop;

/// <summary>
/// Runs a native call with the process's standard error sent to nowhere. Sound libraries print
/// dozens of lines there when a machine has no sound card; the caller reports the outcome itself.
/// </summary>
internal static partial class QuietNativeErrors
{
    private const int StandardError = 2;
    private const int WriteOnly = 1;

    public static void Run(Action call)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            call();
            return;
        }
        var saved = -1;
        var nowhere = -1;
        try
        {
            Console.Error.Flush();
            saved = Dup(StandardError);
            nowhere = Open("/dev/null", WriteOnly);
            if (saved >= 0 && nowhere >= 0) Dup2(nowhere, StandardError);
            call();
        }
        finally
        {
            if (saved >= 0)
            {
                Dup2(saved, StandardError);
                Close(saved);
            }
            if (nowhere >= 0) Close(nowhere);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int target);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);
}
