/*
 * Checks the built game executable that lies beside the test assembly. One test reads its runtime
 * configuration file, the other starts it as a child process and compares its report with that of
 * `Program.Run` called in this process. The comparison rests on both runs getting the same length
 * and seed, and a data folder each.
 */
using System.Diagnostics;
using System.Text.Json;
using AnvilRider.App;

namespace AnvilRider.Tests.App;

public class SimulationExecutableTests
{
    [Fact]
    public void The_executable_optimises_hot_code_without_waiting_for_a_pause_in_compilation()
    {
        string settings = Path.Combine(AppContext.BaseDirectory, "AnvilRider.runtimeconfig.json");
        using var json = JsonDocument.Parse(File.ReadAllText(settings));
        var value = json.RootElement.GetProperty("runtimeOptions").GetProperty("configProperties")
            .GetProperty("System.Runtime.TieredCompilation.CallCountingDelayMs");
        Assert.Equal(0, value.GetInt32());
    }

    [Fact]
    public async Task The_executable_prints_the_report_of_a_simulation_run_in_this_process()
    {
        string executable = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "AnvilRider.exe" : "AnvilRider");
        // The path doubles as the failure message, so a missing executable is reported with the
        // place searched.
        Assert.True(File.Exists(executable), executable);
        using var here = new TempFolder();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(Program.EXIT_OK, Program.Run(new[] { "--simulate", "120", "--seed", "5", "--data-dir", here.Path }, stdout, stderr));

        // A second folder keeps the child from starting on anything the first run saved.
        using var there = new TempFolder();
        var info = new ProcessStartInfo(executable) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "--simulate", "120", "--seed", "5", "--data-dir", there.Path }) info.ArgumentList.Add(arg);
        using var game = Process.Start(info)!;
        // Reading of standard error begins before standard output is awaited; a child that fills
        // an unread pipe would block, and its report would never end.
        var errors = game.StandardError.ReadToEndAsync();
        string report = await game.StandardOutput.ReadToEndAsync();
        // A guard against a hung run, not a speed check.
        using var guard = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await game.WaitForExitAsync(guard.Token);
        string log = await errors;

        Assert.True(game.ExitCode == Program.EXIT_OK, log);
        // The speed figure depends on the machine, so it is looked for in standard error; standard
        // output must match exactly.
        Assert.Contains("simulated seconds per second", log);
        Assert.Equal(stdout.ToString(), report);
    }
}
