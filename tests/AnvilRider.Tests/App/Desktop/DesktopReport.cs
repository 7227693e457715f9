using Xunit.Abstractions;

namespace AnvilRider.Tests.App.Desktop;

/// <summary>
/// What the desktop tests saw, step by step: into the test's output, and also appended to the file that
/// ANVIL_DESKTOP_REPORT names, which run-tests.sh prints after the run.
/// </summary>
public static class DesktopReport
{
    private static readonly object Gate = new();

    public static void Say(ITestOutputHelper output, string test, string line)
    {
        output.WriteLine(line);
        string? file = Environment.GetEnvironmentVariable("ANVIL_DESKTOP_REPORT");
        if (string.IsNullOrEmpty(file)) return;
        lock (Gate) File.AppendAllText(file, $"{test}: {line}{Environment.NewLine}");
    }
}
