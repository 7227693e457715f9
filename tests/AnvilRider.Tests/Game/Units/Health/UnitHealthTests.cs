/*
 * Checks the health of a single unit, which drives a bar and calls back on death. The tests hand
 * UnitHealth a recording bar, or none, and a counter for deaths, then compare the calls with the
 * remaining health.
 */
using AnvilRider.Game.Units.Health;
using AnvilRider.Platform.Logging;

namespace AnvilRider.Tests.Game.Units.Health;

public class UnitHealthTests
{
    private sealed class Bar : IHealthBar
    {
        public List<string> Calls { get; } = new();
        public float CurrentFill { get; private set; } = 1f;
        public void Init() => Calls.Add("init");
        public void UpdateProgress(float amount) { Calls.Add($"fill {amount:0.##}"); CurrentFill = amount; }
        public void DisableHealthBar() => Calls.Add("hide");
    }

    [Fact]
    public void Hits_drain_the_unit_and_every_lethal_hit_asks_for_its_death()
    {
        var bar = new Bar();
        int deaths = 0;
        var health = new UnitHealth(100f, bar, () => deaths++, new CapturingLog());
        health.Init();

        health.TakeDamage(25f);
        // Takes the path of a hit with no effect: health stays at 75, yet the bar is drawn again,
        // hence the second "fill 0.75".
        health.TakeDamage(-40f);
        // 75 - 75 = 0 is already lethal. Lethal hits leave the bar alone, and health is not held
        // at zero, so the next hit brings it to -10.
        health.TakeDamage(75f);
        health.TakeDamage(10f);

        Assert.Equal(-10f, health.CurrentHP);
        // A negative hit heals nothing; the dead state is entered on each lethal hit, listeners tolerate repeats.
        Assert.Equal(2, deaths);
        Assert.Equal(new[] { "init", "fill 0.75", "fill 0.75" }, bar.Calls);
    }

    [Fact]
    public void A_unit_without_a_bar_fights_on_and_says_so_once()
    {
        var log = new CapturingLog();
        var health = new UnitHealth(50f, null, () => { }, log);
        health.Init();
        health.TakeDamage(10f);

        Assert.Equal(40f, health.CurrentHP);
        // Init and the hit both meet the missing bar, but only one error is logged.
        Assert.Equal(new[] { "HealthBar is missing from UnitHealth" }, log.Errors);
    }
}
