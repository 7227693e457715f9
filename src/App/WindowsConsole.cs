using System.Runtime.InteropServices;

namespace AnvilRider.App;

/// <summary>
/// The Windows build is a windowed program, so it gets no console of its own. Started from a
/// command prompt, it borrows that prompt's console, so --version, --help and usage errors are seen.
/// </summary>
internal static class WindowsConsole
{
    private const int ATTACH_PARENT_PROCESS = -1;
    private const int STD_OUTPUT_HANDLE = -11;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        // Output already going to a file or a pipe stays there.
        nint output = GetStdHandle(STD_OUTPUT_HANDLE);
        if (output != 0 && output != -1) return;
        AttachConsole(ATTACH_PARENT_PROCESS);
    }

    [DllImport("kernel32.dll")]
    private static extern bool AttachConsole(int processId);

    [DllImport("kernel32.dll")]
    private static extern nint GetStdHandle(int handle);
}
