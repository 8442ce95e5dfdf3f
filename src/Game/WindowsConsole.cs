using System.Runtime.InteropServices;

namespace Vantics.Game;

/// <summary>
/// The Windows build is a window program, which gets no console: started from one (`vantics --version`,
/// --headless, bench) it writes into the console it was started from, unless its output is redirected.
/// </summary>
internal static class WindowsConsole
{
    const int AttachParentProcess = -1, StdOutput = -11;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        try
        {
            if (GetStdHandle(StdOutput) == 0) AttachConsole(AttachParentProcess);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("kernel32.dll")]
    private static extern int AttachConsole(int processId);

    [DllImport("kernel32.dll")]
    private static extern nint GetStdHandle(int handle);
}
