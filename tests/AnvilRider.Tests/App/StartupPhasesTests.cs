/*
 * Checks the startup timing text: phases marked on the window thread must sum to the elapsed time,
 * and worker phases are given by their end time alone.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using AnvilRider.App;

namespace AnvilRider.Tests.App;

public class StartupPhasesTests
{
    [Fact]
    public async Task The_window_threads_phases_add_up_to_the_time_since_the_process_started_and_the_workers_say_when_they_ended()
    {
        var phases = new StartupPhases();
        phases.Mark("flags");
        await Task.Run(() => phases.MarkWorker("game built"));
        Thread.Sleep(20);
        phases.Mark("window opened");
        double end = phases.Now;

        string text = phases.Describe();

        var lengths = Regex.Matches(text, @"(runtime start|flags|window opened) (\d+\.\d+) s").Select(m => double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(3, lengths.Count);
        // `end` is read just after the last mark, so the sum may fall slightly short of it; the
        // small excess allows for rounding.
        Assert.InRange(lengths.Sum(), end - 0.01, end + 0.002);
        Assert.True(lengths[2] >= 0.019, text);
        Assert.Matches(@"game built \(worker\) done at \d+\.\d{3} s", text);
    }
}
