using System.Collections;
using System.Runtime.InteropServices;

namespace AnvilRider.App;

/// <summary>
/// A simulation runs its frames flat out for seconds to minutes, and most of the first seconds went by
/// in unoptimised code: the runtime starts counting calls for its optimising recompilation only once
/// no new method has been compiled for a while, and a simulation meets new code all through its first
/// hours. So on Linux and macOS a <c>--simulate</c> run replaces itself, before anything else, with the
/// same program and arguments with that delay off. The runtime reads the setting only from the
/// environment, at its start; the report is the same either way, only sooner.
/// </summary>
public static class SimulationRuntime
{
    public const string CALL_COUNTING_DELAY_VARIABLE = "DOTNET_TC_CallCountingDelayMs";
    private const string APP_NAME = "AnvilRider";

    /// <summary>Replaces the process when it should; returns only when it did not (the run goes on in this process).</summary>
    public static void RelaunchIfSimulating(string[] args)
    {
        if (!ShouldRelaunch(args, Environment.GetEnvironmentVariable(CALL_COUNTING_DELAY_VARIABLE), Environment.ProcessPath,
                OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()))
            return;
        var path = Environment.ProcessPath!;
        var argv = new string?[args.Length + 2];
        argv[0] = path;
        Array.Copy(args, 0, argv, 1, args.Length);
        var environment = new List<string?>();
        foreach (DictionaryEntry entry in Environment.GetEnvironmentVariables())
            environment.Add($"{entry.Key}={entry.Value}");
        environment.Add(CALL_COUNTING_DELAY_VARIABLE + "=0");
        environment.Add(null);
        // Returns only on failure; the run then goes on here, as it would have without it.
        _ = execve(path, argv, environment.ToArray());
    }

    /// <summary>
    /// A simulation run by the game's own executable, on a system that can replace a process, where nobody
    /// chose the delay already (which is also what keeps the new process from doing it again).
    /// </summary>
    public static bool ShouldRelaunch(string[] args, string? delaySetting, string? processPath, bool canReplaceProcess)
    {
        if (!canReplaceProcess || delaySetting != null || string.IsNullOrEmpty(processPath)) return false;
        // Run through "dotnet AnvilRider.dll" the path is the dotnet host's, which would need its own arguments.
        if (!string.Equals(Path.GetFileNameWithoutExtension(processPath), APP_NAME, StringComparison.Ordinal)) return false;
        foreach (var arg in args)
            if (arg == "--simulate" || arg.StartsWith("--simulate=", StringComparison.Ordinal) || arg.StartsWith("--simulate:", StringComparison.Ordinal))
                return true;
        return false;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int execve(string path, string?[] argv, string?[] envp);
}
