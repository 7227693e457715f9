/*
 * Checks the single health pool that hero and mount share. SharedHealthService is tested alone for
 * damage, rescaling and defeat, with its events written to a list so that their order counts too.
 * SharedHealthController is then tested with stats, a health bar and the event bus around it: the
 * systems are created first, then the bar, item events and defeat are bound. Item changes reach
 * the pool only on a later frame, which is why those tests step the host.
 */
using AnvilRider.Game.Events;
using AnvilRider.Game.Game;
using AnvilRider.Game.Items;
using AnvilRider.Game.Units;
using AnvilRider.Game.Units.Health;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;

namespace AnvilRider.Tests.Game.Units.Health;

public class SharedHealthTests
{
    /// <summary>A side's totals as the stats services keep them: from the bus, owner by owner.</summary>
    private sealed class BusStats : IStatsService
    {
        private readonly bool _hero;
        public BusStats(IGameEventBus bus, bool hero)
        {
            _hero = hero;
            // The total changes only when the bus reaches this handler, so whoever reads Health
            // earlier in the same event still sees the old sum.
            bus.Subscribe<ItemEquippedEvent>(e => { if (Counts(e.Item)) Health += e.Item.GetStatValue(StatType.Health); });
            bus.Subscribe<ItemUnequippedEvent>(e => { if (Counts(e.Item)) Health -= e.Item.GetStatValue(StatType.Health); });
        }

        public float Health { get; private set; }
        /// <summary>
        /// Two sides only: an item whose owner is not Player counts for the mount.
        /// </summary>
        private bool Counts(ItemInstance item) => (item.Owner == ItemOwnerType.Player) == _hero;
        public float GetCurrentStatValue(StatType type) => type == StatType.Health ? Health : 0f;
        public float GetCritChancePercent() => 0f;
        public float GetCritDamageMultiplier() => 1f;
    }

    private sealed class FixedStats : IStatsService
    {
        public float Health { get; set; }
        /// <summary>
        /// Other stats return 7 instead of 0, so a calculator that read the wrong stat for both
        /// sides would give 314 instead of 300.
        /// </summary>
        public float GetCurrentStatValue(StatType type) => type == StatType.Health ? Health : 7f;
        public float GetCritChancePercent() => 0f;
        public float GetCritDamageMultiplier() => 1f;
    }

    /// <summary>
    /// Keeps the calls in order, with fills rounded to three decimals, so tests can compare both
    /// what the bar was told and when.
    /// </summary>
    private sealed class RecordingBar : IHealthBar
    {
        public List<string> Calls { get; } = new();
        public float CurrentFill { get; private set; } = 1f;
        public void Init() { Calls.Add("init"); CurrentFill = 1f; }
        public void UpdateProgress(float amount) { Calls.Add($"fill {amount:0.###}"); CurrentFill = amount; }
        public void DisableHealthBar() => Calls.Add("hide");
    }

    /// <summary>
    /// Carries a single Health stat, so equipping it moves the maximum by exactly that amount.
    /// </summary>
    private static ItemInstance Item(ItemOwnerType owner, float health)
    {
        var item = new ItemInstance(new ItemDefinitionSO { Owner = owner, Type = ItemType.Body }, 1);
        item.Stats.Add(new ItemStat(StatType.Health, health));
        return item;
    }

    private static (SharedHealthService Pool, List<string> Events) Pool(float max)
    {
        var pool = new SharedHealthService();
        var events = new List<string>();
        pool.OnHealthChanged += (c, m) => events.Add($"changed {c:0.###}/{m:0.###}");
        pool.OnDamageApplied += (s, d) => events.Add($"hit {s} {d:0.###}");
        pool.OnZero += () => events.Add("zero");
        pool.Initialize(max);
        // The handlers are attached before Initialize, so whatever it raises is dropped here and
        // the list starts with the test's own actions.
        events.Clear();
        return (pool, events);
    }

    [Fact]
    public void The_pool_starts_full_at_both_base_healths_plus_both_sides_item_health()
    {
        var hero = new FixedStats();
        var mount = new FixedStats();
        var calculator = new CompositeHealthCalculator(100f, 200f, hero, mount);
        Assert.Equal(300f, calculator.CalculateMaxHP());

        hero.Health = 40f;
        mount.Health = 60f;
        var controller = new SharedHealthController();
        // 100 + 200 base plus 40 + 60 from items gives 400, and the pool starts full.
        controller.CreateHealthSystems(100f, 200f, hero, mount);
        Assert.Equal((400f, 400f), (controller.Health!.CurrentHP, controller.Health.MaxHP));
    }

    /// <summary>
    /// The result is the old ratio times the new maximum, raised to at least 1 and then capped at
    /// the maximum. 150 of 300 is one half, so 400 gives 200; 0.4 of 300 would stay 0.4 and is
    /// raised to 1.
    /// </summary>
    public static TheoryData<float, float, float, float> Recalculations => new()
    {
        // current, max, new max, current afterwards
        { 150f, 300f, 400f, 200f },
        { 300f, 300f, 200f, 200f },
        { 0.4f, 300f, 300f, 1f },
        // An emptied pool comes back to one point.
        { 0f, 300f, 400f, 1f },
        // The floor never lifts the pool above its maximum.
        { 0f, 300f, 0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Recalculations))]
    public void A_new_maximum_keeps_the_fill_ratio_with_a_floor_of_one_point(float current, float max, float newMax, float expected)
    {
        var (pool, events) = Pool(max);
        // A new pool is full, so the wanted starting value is reached through damage. The clear
        // afterwards removes the events of that hit.
        if (current < max) pool.TakeDamage("hero", max - current);
        events.Clear();

        pool.RecalculateMaxHP(newMax);

        Assert.Equal(expected, pool.CurrentHP, 4);
        Assert.Equal(newMax, pool.MaxHP);
        // One recalculation raises exactly one change, already carrying both new values.
        Assert.Equal(new[] { $"changed {expected:0.###}/{newMax:0.###}" }, events);
    }

    [Fact]
    public void An_overkill_empties_the_pool_once_and_an_empty_pool_takes_no_more_hits()
    {
        var (pool, events) = Pool(300f);

        pool.TakeDamage("mount", 500f);
        pool.TakeDamage("hero", 20f);
        pool.TakeDamage("hero", 0f);

        Assert.Equal(0f, pool.CurrentHP);
        // The hit reports the full 500 although only 300 were left, and the events come in the
        // order hit, change, zero. The two later hits add nothing.
        Assert.Equal(new[] { "hit mount 500", "changed 0/300", "zero" }, events);
    }

    [Fact]
    public void Ignored_hits_change_nothing()
    {
        var (pool, events) = Pool(300f);
        pool.TakeDamage("hero", -5f);
        pool.TakeDamage("hero", 0f);
        Assert.Equal(300f, pool.CurrentHP);
        Assert.Empty(events);
    }

    [Fact]
    public void A_pool_lifted_to_one_point_after_its_defeat_and_emptied_again_reports_no_second_defeat()
    {
        var (pool, events) = Pool(300f);
        pool.TakeDamage("hero", 300f);
        // An item equipped during the second before the defeat reaches the level.
        pool.RecalculateMaxHP(400f);
        Assert.Equal(1f, pool.CurrentHP);
        // This empties the pool again, but the defeat has already been reported and stays so until
        // ResetToFull; a rescale does not rearm it.
        pool.TakeDamage("mount", 30f);

        Assert.Equal(0f, pool.CurrentHP);
        Assert.Single(events, "zero");

        // After the level's refill, the next defeat counts again.
        pool.ResetToFull();
        Assert.Equal(400f, pool.CurrentHP);
        pool.TakeDamage("hero", 400f);
        Assert.Equal(2, events.Count(e => e == "zero"));
    }

    [Fact]
    public void An_equip_rescales_the_pool_with_totals_that_already_include_the_item()
    {
        var host = new HeadlessHost(new CapturingLog());
        var bus = new GameEventBus(new CapturingLog());
        // The stats services subscribe first, so the bus reaches them after the controller.
        var heroStats = new BusStats(bus, hero: true);
        var mountStats = new BusStats(bus, hero: false);
        var bar = new RecordingBar();
        // Created through the world, so that stepping the host also runs the controller.
        var controller = host.World.CreateObject("SharedHealth").AddComponent<SharedHealthController>();
        controller.HealthBar = bar;
        controller.CreateHealthSystems(100f, 200f, heroStats, mountStats);
        controller.BindHealthBar();
        controller.SubscribeToItemChanges(bus);
        int defeats = 0;
        controller.BindDefeat(() => defeats++);
        host.StepFrame();
        // Leaves 150 of 300, a ratio of one half that the following rescales must keep.
        controller.Health!.TakeDamage("hero", 150f);

        bus.Raise(new ItemEquippedEvent(Item(ItemOwnerType.Dino, 100f)));
        // The rescale waits for this frame. Done inside the event it would use a total without the
        // new item, since the controller is reached before the stats. Here 300 becomes 400 and 150
        // becomes 200.
        host.StepFrame();
        Assert.Equal((200f, 400f), (controller.Health.CurrentHP, controller.Health.MaxHP));

        // Replacing a hero item: unequip then equip in one frame, one rescale with the final totals.
        bus.Raise(new ItemEquippedEvent(Item(ItemOwnerType.Player, 50f)));
        host.StepFrame();
        bus.Raise(new ItemUnequippedEvent(Item(ItemOwnerType.Player, 50f)));
        bus.Raise(new ItemEquippedEvent(Item(ItemOwnerType.Player, 150f)));
        host.StepFrame();
        // 100 + 200 base, 100 from the mount's item and 150 from the hero's new one; half of that
        // is 275.
        Assert.Equal(550f, controller.Health.MaxHP);
        Assert.Equal(275f, controller.Health.CurrentHP, 3);
        Assert.Equal("fill 0.5", bar.Calls[^1]);

        controller.Health.TakeDamage("mount", 1000f);
        // The hit before this emptied the pool and caused the one defeat. The reset refills to the
        // current maximum of 550, sends the bar its full value and only then calls Init.
        controller.ResetHealth();
        Assert.Equal((550f, 550f), (controller.Health.CurrentHP, controller.Health.MaxHP));
        Assert.Equal(new[] { "fill 1", "init" }, bar.Calls.TakeLast(2));
        Assert.Equal(1, defeats);

        controller.UnSubscribeToItemChanges(bus);
        // The mount's stats still count this item, but the pool no longer follows, so the maximum
        // stays at 550.
        bus.Raise(new ItemEquippedEvent(Item(ItemOwnerType.Dino, 100f)));
        host.StepFrame();
        Assert.Equal(550f, controller.Health.MaxHP);
    }

    [Fact]
    public void Binding_the_bar_twice_leaves_one_handler()
    {
        var bar = new RecordingBar();
        var controller = new SharedHealthController { HealthBar = bar };
        controller.CreateHealthSystems(100f, 200f, new FixedStats(), new FixedStats());
        controller.BindHealthBar();
        controller.BindHealthBar();
        bar.Calls.Clear();

        controller.Health!.TakeDamage("hero", 150f);

        // A second handler would show up as a second "fill 0.5" entry.
        Assert.Equal(new[] { "fill 0.5" }, bar.Calls);
    }
}
