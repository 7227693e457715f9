/*
 * Drives the command line in-process: the arguments go to Program.Run with string writers standing
 * in for the console, and the tests check the exit code, both texts and the log file. The runs
 * that play or simulate the game are pointed at a temporary folder with --data-dir, which lives
 * until the end of the method, so the log has to be read before then. The simulation tests sit in
 * a class of their own that joins the desktop collection, because xUnit does not run tests of one
 * collection in parallel.
 */
using AnvilRider.App;

namespace AnvilRider.Tests.App;

public class CommandLineTests
{
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Each row is an argument list and a fragment that stderr must contain. A value that does not
    /// parse must be quoted back ("abc"), while one that parses but is out of range must name the
    /// rule: "0" for --seconds gives "--seconds must be a positive number".
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    [InlineData(new[] { "--headless", "stray" }, "stray")]
    [InlineData(new[] { "--seconds", "abc" }, "abc")]
    [InlineData(new[] { "--seconds", "0" }, "--seconds must be a positive number")]
    [InlineData(new[] { "--seconds", "-3" }, "--seconds must be a positive number")]
    [InlineData(new[] { "--seed", "1.5" }, "1.5")]
    [InlineData(new[] { "--seed" }, "--seed")]
    [InlineData(new[] { "--width", "10" }, "--width must be at least 90")]
    [InlineData(new[] { "--height", "x" }, "x")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot needs the window")]
    [InlineData(new[] { "--simulate", "0" }, "--simulate must be a positive number")]
    [InlineData(new[] { "--simulate", "soon" }, "soon")]
    [InlineData(new[] { "--simulate", "60", "--screenshot", "a.png" }, "cannot be used with --simulate")]
    [InlineData(new[] { "--multisampling", "--no-multisampling" }, "cannot be used together")]
    public void Usage_errors_exit_with_2_and_say_what_is_wrong_on_stderr(string[] args, string expected)
    {
        var (code, stdout, stderr) = Run(args);

        Assert.Equal(Program.EXIT_USAGE, code);
        Assert.Contains(expected, stderr);
        Assert.Equal("", stdout);
    }

    [Fact]
    public void Help_lists_every_flag_and_exits_0()
    {
        var (code, stdout, _) = Run("--help");

        Assert.Equal(Program.EXIT_OK, code);
        // A new flag is checked here only once it is added to this list.
        foreach (var flag in new[] { "--headless", "--seconds", "--screenshot", "--data-dir", "--seed", "--width", "--height" })
            Assert.Contains(flag, stdout);
    }

    [Fact]
    public void A_headless_run_for_simulated_seconds_ends_normally_and_logs_into_the_data_folder()
    {
        using var data = new TempFolder();

        var (code, _, stderr) = Run("--headless", "--seconds", "5", "--seed", "7", "--data-dir", data.Path);

        // Passing stderr as the message makes a failed run show what it printed, which comparing
        // the codes alone would not.
        Assert.True(code == Program.EXIT_OK, stderr);
        Assert.True(File.Exists(Path.Combine(data.Path, Program.LOG_FILE_NAME)));
        Assert.DoesNotContain("ERROR", File.ReadAllText(Path.Combine(data.Path, Program.LOG_FILE_NAME)));
    }

    [Fact]
    public void Version_prints_the_build_version_and_each_run_logs_it_first()
    {
        // The one place the version is set.
        string props = File.ReadAllText(Path.Combine(RepositoryRoot(), "Directory.Build.props"));
        // Group 1 is the text between the tags. Without a match its value is "", which the next
        // assertion catches before it is compared with anything.
        string expected = System.Text.RegularExpressions.Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.NotEqual("", expected);

        var (code, stdout, _) = Run("--version");
        Assert.Equal(Program.EXIT_OK, code);
        Assert.Equal(expected, stdout.Trim());

        using var data = new TempFolder();
        Assert.Equal(Program.EXIT_OK, Run("--headless", "--seconds", "0.1", "--data-dir", data.Path).Code);
        // Same folder as the run before, so both write to one log file.
        Assert.Equal(Program.EXIT_OK, Run("--headless", "--seconds", "0.1", "--data-dir", data.Path).Code);
        var lines = File.ReadAllLines(Path.Combine(data.Path, Program.LOG_FILE_NAME));
        // The " (" after the version ends the match there: without it, 1.2 would also be found in
        // 1.2.3.
        Assert.Contains($"[App] Anvil Rider {expected} (", lines[0]);
        // The log is appended to: the second run's first line names the version too.
        Assert.Equal(2, lines.Count(l => l.Contains($"[App] Anvil Rider {expected} (")));
    }

    [Fact]
    public void The_process_serial_number_the_finder_may_pass_is_not_a_usage_error()
    {
        using var data = new TempFolder();

        var (code, _, stderr) = Run("-psn_0_1234567", "--headless", "--seconds", "0.1", "--data-dir", data.Path);

        Assert.True(code == Program.EXIT_OK, stderr);
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the nearest one holding AnvilRider.sln. Parent is
    /// null above the root, which ends the loop and leads to the exception.
    /// </summary>
    internal static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "AnvilRider.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("The tests run outside the repository.");
    }
}

/// <summary>The simulated player from the command line.</summary>
// Beside the desktop tests, not alongside them: their timings of a real window are tight.
[Collection(AnvilRider.Tests.App.Desktop.DesktopCollection.NAME)]
public class SimulateCommandTests
{
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void A_simulation_prints_the_same_pacing_report_for_the_same_seed()
    {
        // Each call plays in a fresh folder, so the second run cannot pick up anything the first
        // one stored and the seed is the only input that could differ.
        string Report(int seed)
        {
            using var data = new TempFolder();
            var (code, stdout, stderr) = Run("--simulate", "900", "--seed", seed.ToString(), "--data-dir", data.Path);
            Assert.True(code == Program.EXIT_OK, stderr);
            // The speed depends on the machine, so it belongs on stderr; in stdout it would make
            // two equal simulations compare as different.
            Assert.Contains("simulated seconds per second", stderr);
            return stdout;
        }

        string first = Report(7);
        Assert.Equal(first, Report(7));
        var lines = first.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("time  forge  zone", lines[0]);
        // The time may be padded on the left, hence the trim.
        Assert.StartsWith("0:15", lines[1].TrimStart());
        Assert.Contains(lines, l => l.StartsWith("first forge upgrade bought: "));
    }
}
