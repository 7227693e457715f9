/*
 * Tests PoolManager on a headless host: how pools are set up from settings, how copies are taken,
 * injected, returned at once or after a delay, and what happens with unknown keys or wrong types.
 * The constructor gives the manager its container and three templates; each test then calls Start
 * with its settings, and only after that are there pools to take from. Probe notes the calls its
 * copy receives, so most tests read the pool's behaviour from that list and from QueuedCount.
 */
using System.Numerics;
using AnvilRider.Game.Data;
using AnvilRider.Game.Items;
using AnvilRider.Game.Pooling;
using AnvilRider.Game.Units;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Hosting;
using AnvilRider.Platform.Logging;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.Pooling;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other, which keeps the
/// tests that count allocations apart.
/// </summary>
[Collection(AllocationCounting.NAME)]
public class PoolManagerTests
{
    private sealed class Greeting
    {
        public string Text => "injected";
    }

    /// <summary>A pooled component that notes what it was told.</summary>
    private sealed class Probe : Behaviour, IPoolable
    {
        public string? Injected { get; private set; }
        public List<string> Calls { get; } = new();

        public void Construct(Greeting greeting) => Injected = greeting.Text;

        /// <summary>
        /// Notes "none" both for missing data and for data that is not a UnitConfigSO.
        /// </summary>
        public void OnSpawned(IPoolData? data) => Calls.Add($"spawned {(data as UnitConfigSO)?.ModelKey ?? "none"}");

        public void OnDespawned() => Calls.Add("despawned");
    }

    /// <summary>
    /// Has no part in the pool's spawn calls. It serves as a component the "Bat" template lacks and
    /// as a body that allocates nothing of its own.
    /// </summary>
    private sealed class Other : Behaviour { }

    private readonly CapturingLog _log = new();
    private readonly HeadlessHost _host;
    private readonly PoolManager _pools;

    public PoolManagerTests()
    {
        _host = new HeadlessHost(_log);
        var builder = new ContainerBuilder();
        builder.RegisterType<Greeting>().SingleInstance();
        var container = builder.Build();
        _pools = _host.World.CreateObject("Pools").AddComponent<PoolManager>();
        _pools.Construct(container);
        foreach (var name in new[] { "Goblin", "Bat", "DamageText" })
            _pools.Templates.Add(new Template(name, root => root.AddComponent<Probe>()));
    }

    private static UnitConfigSO Unit(string key, string template, int size) =>
        new() { Unit = new TemplateRef(template), InitialPoolSize = size, ModelKey = key, HP = 1f };

    /// <summary>
    /// The settings must be in place before the first frame, as that frame is when the manager
    /// fills its pools from them.
    /// </summary>
    private void Start(PoolSettingsSO settings)
    {
        _pools.Settings = settings;
        _host.StepFrame();
    }

    /// <summary>
    /// The position is not zero, so a test can tell a copy that was placed from one that was reset.
    /// </summary>
    private Probe Take(string key) => _pools.Get(key, new Vector3(1, 2, 3), Quaternion.Identity)!.GetComponent<Probe>()!;

    [Fact]
    public void Entries_sharing_a_template_share_one_pool_set_up_by_the_first_and_ui_pools_never_take_a_used_name()
    {
        var first = Unit("GoblinA", "Goblin", 2);
        var second = Unit("GoblinB", "Goblin", 7);
        var ui = new PoolConfigSO { Prefab = new TemplateRef("Goblin"), InitialSize = 9 };
        Start(new PoolSettingsSO
        {
            UnitConfigs = { new AssetRef<UnitConfigSO>(first), new AssetRef<UnitConfigSO>(second) },
            UIPools = { new AssetRef<PoolConfigSO>(ui) },
        });

        // The first entry's size counts: neither the 7 of the second nor the 9 of the UI pool is
        // added to the 2.
        Assert.Equal(2, _pools.QueuedCount("Goblin"));
        Assert.Same(first, _pools.PoolDataOf("Goblin"));
        Assert.Equal(new[] { "spawned GoblinA" }, Take("Goblin").Calls);
    }

    [Fact]
    public void An_empty_queue_grows_by_one_injected_copy_that_is_spawned_like_the_others()
    {
        Start(new PoolSettingsSO { UnitConfigs = { new AssetRef<UnitConfigSO>(Unit("BatKind", "Bat", 1)) } });

        var prepared = Take("Bat");
        // The pool was made with one copy, which is already out, so this one has to be created on
        // the spot.
        var grown = Take("Bat");

        Assert.NotSame(prepared, grown);
        Assert.Equal(("injected", "injected"), (prepared.Injected, grown.Injected));
        Assert.Equal(new[] { "spawned BatKind" }, grown.Calls);
        Assert.True(grown.GameObject.ActiveInHierarchy);
        Assert.Equal(new Vector3(1, 2, 3), grown.Transform.Position);
        Assert.Equal(0, _pools.QueuedCount("Bat"));
    }

    [Fact]
    public void A_ui_pool_whose_config_is_not_pool_data_hands_out_none()
    {
        var ui = new PoolConfigSO { Prefab = new TemplateRef("DamageText"), InitialSize = 1 };
        Start(new PoolSettingsSO { UIPools = { new AssetRef<PoolConfigSO>(ui) } });

        Assert.Equal(new[] { "spawned none" }, Take("DamageText").Calls);
    }

    [Fact]
    public void A_direct_return_cancels_a_pending_delayed_return_and_a_second_delay_is_ignored()
    {
        Start(new PoolSettingsSO { UnitConfigs = { new AssetRef<UnitConfigSO>(Unit("BatKind", "Bat", 1)) } });
        var probe = Take("Bat");

        _pools.ReturnDelayed("Bat", probe.GameObject, 0.5f);
        // If this shorter delay replaced the first, the copy would be gone after the 0.2 s stepped
        // below.
        _pools.ReturnDelayed("Bat", probe.GameObject, 0.1f);
        _host.StepSeconds(0.2);
        Assert.True(probe.GameObject.ActiveSelf);

        _pools.Return("Bat", probe.GameObject);
        // Goes well past the 0.5 s. A delayed return still pending would add a second "despawned"
        // and queue the same copy twice.
        _host.StepSeconds(1.0);

        Assert.Equal(new[] { "spawned BatKind", "despawned" }, probe.Calls);
        Assert.Equal(1, _pools.QueuedCount("Bat"));
        Assert.False(probe.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, probe.Transform.Position);
        Assert.Same(_pools.Transform, probe.Transform.Parent);
    }

    [Fact]
    public void A_delayed_return_fires_after_its_game_time()
    {
        Start(new PoolSettingsSO { UnitConfigs = { new AssetRef<UnitConfigSO>(Unit("BatKind", "Bat", 1)) } });
        var probe = Take("Bat");

        _pools.ReturnDelayed("Bat", probe.GameObject, 0.5f);
        // Checks both sides of the 0.5 s: still out at 0.4, back at 0.6.
        _host.StepSeconds(0.4);
        Assert.Equal(0, _pools.QueuedCount("Bat"));
        _host.StepSeconds(0.2);
        Assert.Equal(1, _pools.QueuedCount("Bat"));
    }

    [Fact]
    public void A_copy_returned_and_sent_out_again_keeps_only_its_new_delay()
    {
        Start(new PoolSettingsSO { UnitConfigs = { new AssetRef<UnitConfigSO>(Unit("BatKind", "Bat", 1)) } });
        var probe = Take("Bat");
        _pools.ReturnDelayed("Bat", probe.GameObject, 0.3f);
        _pools.Return("Bat", probe.GameObject);
        // The pool has a single copy, so the same one comes out again, and the cancelled 0.3 s
        // delay could still hit it.
        Assert.Same(probe, Take("Bat"));
        _pools.ReturnDelayed("Bat", probe.GameObject, 1.0f);

        // The first delay has passed: the copy stays out until its second one.
        _host.StepSeconds(0.5);
        Assert.True(probe.GameObject.ActiveSelf);
        // 1.1 s in all since the second delay of 1.0 s was set.
        _host.StepSeconds(0.6);
        Assert.False(probe.GameObject.ActiveSelf);
        Assert.Equal(0, _pools.PendingReturnCount);
    }

    [Fact]
    public void Delayed_returns_of_many_copies_allocate_nothing_once_the_pool_has_its_size()
    {
        // Copies that note nothing themselves, so only the pool's own work is counted.
        _pools.Templates.Add(new Template("Quiet", root => root.AddComponent<Other>()));
        // 40 copies for 30 taken at a time: the pool never has to grow during the rounds.
        Start(new PoolSettingsSO { UnitConfigs = { new AssetRef<UnitConfigSO>(Unit("QuietKind", "Quiet", 40)) } });
        void SendOutAndWait()
        {
            for (int i = 0; i < 30; i++) _pools.ReturnDelayed("Quiet", _pools.Get("Quiet", Vector3.Zero, Quaternion.Identity), 0.1f);
            // The frames must cover the 0.1 s delay, so that all thirty are back before the next
            // round takes them.
            _host.StepFrames(12);
        }
        // One round runs uncounted, so that one-time costs and first growth of the lists are not
        // measured.
        SendOutAndWait();
        // Every round sends out thirty: a per-return cost shows in each of them.
        Assert.Equal(0, AnvilRider.Tests.Support.Allocations.LeastOf(5, SendOutAndWait));
        Assert.Equal(40, _pools.QueuedCount("Quiet"));
    }

    [Fact]
    public void A_pool_grown_in_play_takes_all_its_copies_back_without_growing_its_queue()
    {
        _pools.Templates.Add(new Template("Quiet", root => root.AddComponent<Other>()));
        Start(new PoolSettingsSO { UnitConfigs = { new AssetRef<UnitConfigSO>(Unit("QuietKind", "Quiet", 1)) } });
        // One take and return beforehand keeps first-call costs out of the count below.
        _pools.Return("Quiet", _pools.Get("Quiet", Vector3.Zero, Quaternion.Identity));
        // Six copies from a pool of one: five are created in play, and the queue must have got
        // room for them by then, not on their return.
        var out_ = new GameObject[6];
        for (int i = 0; i < out_.Length; i++) out_[i] = _pools.Get("Quiet", Vector3.Zero, Quaternion.Identity)!;

        // As at a defeat, when every enemy goes back at once.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Nothing but the returns may stand between the two readings, and the asserts come after
        // them, because they allocate too.
        for (int i = 0; i < out_.Length; i++) _pools.Return("Quiet", out_[i]);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(6, _pools.QueuedCount("Quiet"));
    }

    [Fact]
    public void Unknown_keys_warn_and_a_returned_stranger_is_destroyed()
    {
        Start(new PoolSettingsSO());
        var stranger = _host.World.CreateObject("Stranger");

        Assert.Null(_pools.Get("Nope", Vector3.Zero, Quaternion.Identity));
        _pools.Return("Nope", stranger);
        // The destroyed state is checked after a frame has run, not straight after the return.
        _host.StepFrame();

        Assert.Contains("No pool found for key: Nope", _log.Warnings);
        Assert.Contains("No pool to return to for key: Nope", _log.Warnings);
        Assert.True(stranger.IsDestroyed);
    }

    [Fact]
    public void Typed_take_of_a_wrong_template_warns_and_puts_the_copy_back()
    {
        Start(new PoolSettingsSO { UnitConfigs = { new AssetRef<UnitConfigSO>(Unit("BatKind", "Bat", 1)) } });

        // The copy is already out of the queue when the component turns out to be missing, so it
        // must go back, or each wrong call would cost the pool one copy.
        Assert.False(_pools.TryGetFromPool<Other>("Bat", Vector3.Zero, Quaternion.Identity, out var other));
        Assert.Null(other);
        Assert.Contains("Pooled object for key Bat does not contain component Other", _log.Warnings);
        Assert.Equal(1, _pools.QueuedCount("Bat"));
        // The copy put back can still be taken under its right type.
        Assert.True(_pools.TryGetFromPool<Probe>("Bat", Vector3.Zero, Quaternion.Identity, out var probe));
        Assert.NotNull(probe);
    }
}
