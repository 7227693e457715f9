using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;

namespace AnvilRider.Tests.Support;

/// <summary>Helpers for tests that run a small probe program as a child process and kill it.</summary>
public static class ChildProbe
{
    /// <summary>The dotnet host that runs this test, so the probe runs on the same runtime.</summary>
    public static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? current = Environment.ProcessPath;
        if (current != null && Path.GetFileNameWithoutExtension(current).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return current;
        return "dotnet";
    }

    /// <summary>The probe's path as the build recorded it under <paramref name="metadataKey"/>; the project reference builds it before the tests.</summary>
    public static string ProbeDll(string metadataKey)
    {
        string? recorded = typeof(ChildProbe).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == metadataKey)?.Value;
        Assert.False(recorded == null, $"The test assembly does not record where the probe '{metadataKey}' is built.");
        string path = Path.GetFullPath(recorded!);
        Assert.True(File.Exists(path), $"The probe is not built at '{path}'.");
        return path;
    }

    /// <summary>The probe's next output line that starts with <paramref name="prefix"/>.</summary>
    public static string WaitForLine(Process process, string prefix, ConcurrentQueue<string> errors)
    {
        while (true)
        {
            // Only a guard against a hung probe, not a speed check.
            var read = process.StandardOutput.ReadLineAsync();
            if (!read.Wait(TimeSpan.FromSeconds(60))) throw new TimeoutException($"The probe printed nothing for a minute. {string.Join(" | ", errors)}");
            string line = read.Result ?? throw new InvalidOperationException($"The probe ended before printing '{prefix}': {string.Join(" | ", errors)}");
            if (line.StartsWith(prefix, StringComparison.Ordinal)) return line;
        }
    }
}
