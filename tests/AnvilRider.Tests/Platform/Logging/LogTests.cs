using AnvilRider.Platform.Logging;

namespace AnvilRider.Tests.Platform.Logging;

public class LogTests
{
    /// <summary>A file writer that fails while the disk is full.</summary>
    private sealed class DiskWriter : StringWriter
    {
        /// <summary>
        /// Switched by the test between writes to start and end an outage.
        /// </summary>
        public bool Full { get; set; }

        public override void WriteLine(string? value)
        {
            if (Full) throw new IOException("No space left on device");
            base.WriteLine(value);
        }

        // Stands for the file, which outlives each writer the log opens on it.
        protected override void Dispose(bool disposing)
        {
        }
    }

    /// <summary>The window's thread and the worker that builds the game write at once during the start-up.</summary>
    [Fact]
    public async Task Lines_written_from_two_threads_at_once_stay_whole()
    {
        string folder = Path.Combine(Path.GetTempPath(), "anvil-rider-log-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(folder, "test.log");
        try
        {
            // The block disposes the log before the file is read back below.
            using (var log = new Log(path, console: null))
            {
                var writers = Enumerable.Range(0, 2).Select(w => Task.Run(() =>
                {
                    // Each task fills its lines with its own letter, 'a' for 0 and 'b' for 1, so a
                    // mixture of the two is visible.
                    for (int i = 0; i < 2000; i++) log.Info($"writer {w} line {i} " + new string((char)('a' + w), 40));
                })).ToArray();
                await Task.WhenAll(writers);
            }
            var lines = File.ReadAllLines(path);
            Assert.Equal(4000, lines.Length);
            // Writer 0 must be followed by forty a's and writer 1 by forty b's up to the line's
            // end, so an interleaved line fails to match.
            Assert.All(lines, line => Assert.Matches(@"INFO  writer (0 line \d+ a{40}|1 line \d+ b{40})$", line));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_failing_log_file_never_throws_is_reported_once_per_outage_and_is_written_again_once_it_can()
    {
        var disk = new DiskWriter { Full = true };
        int opened = 0;
        var errors = new StringWriter();
        var log = new Log("test.log", () => { opened++; return disk; }, console: null, errorReport: errors);

        for (int i = 0; i < 5; i++) log.Error($"while full {i}");
        disk.Full = false;
        log.Warning("room again");
        disk.Full = true;
        log.Info("full again");

        var reports = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Five failed errors make one report; the warning gets through and ends that outage, so
        // the failed info line starts a second.
        Assert.Equal(2, reports.Length);
        Assert.All(reports, r => Assert.Contains("test.log", r));
        Assert.Contains("room again", disk.ToString());
        Assert.DoesNotContain("while full", disk.ToString());
        Assert.True(opened >= 2, "a writer that failed is dropped and the file opened again");
    }

    [Fact]
    public void A_listener_or_console_that_throws_does_not_reach_the_caller()
    {
        var errors = new StringWriter();
        var disk = new StringWriter();
        // Console and listener both throw here, while the disk writer works.
        var log = new Log("test.log", () => disk, console: new ThrowingWriter(), errorReport: errors);
        log.LineWritten += (_, _) => throw new InvalidOperationException("listener broke");

        log.Error("still written");

        Assert.Contains("still written", disk.ToString());
        Assert.Contains("listener broke", errors.ToString());
    }

    private sealed class ThrowingWriter : StringWriter
    {
        public override void WriteLine(string? value) => throw new IOException("stderr closed");
    }
}
