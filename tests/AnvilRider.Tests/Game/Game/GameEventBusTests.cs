/*
 * Pins down the delivery rules of GameEventBus: the newest listener goes first, the same method of
 * the same object counts once, and delivery carries on when listeners subscribe, leave, throw or
 * raise again in the middle of it. Listeners write their names into the shared _calls list, whose
 * order is then compared, while _log collects the bus's warnings and errors. xUnit builds a new
 * instance for each test case, so bus, list and log start out empty. A test clears _calls between
 * raises when only the later delivery matters.
 */
using AnvilRider.Game.Events;
using AnvilRider.Game.Game;
using AnvilRider.Game.Items;
using AnvilRider.Platform.Logging;

namespace AnvilRider.Tests.Game.Game;

public class GameEventBusTests
{
    private readonly CapturingLog _log = new();
    private readonly GameEventBus _bus;
    private readonly List<string> _calls = new();

    public GameEventBusTests() => _bus = new GameEventBus(_log);

    /// <summary>
    /// Gives the bus a handler that is a method of an object. Two delegates made from the same
    /// object and method are equal, which two separately written lambdas are not.
    /// </summary>
    private sealed class Listener
    {
        private readonly List<string> _calls;
        private readonly string _name;

        public Listener(List<string> calls, string name)
        {
            _calls = calls;
            _name = name;
        }

        public void OnBattle(StartBattleEvent e) => _calls.Add(_name);
    }

    [Fact]
    public void Newest_listener_is_called_first()
    {
        _bus.Subscribe<StartBattleEvent>(_ => _calls.Add("A"));
        _bus.Subscribe<StartBattleEvent>(_ => _calls.Add("B"));
        _bus.Subscribe<StartBattleEvent>(_ => _calls.Add("C"));

        _bus.Raise(new StartBattleEvent());

        Assert.Equal(new[] { "C", "B", "A" }, _calls);
    }

    [Fact]
    public void The_same_handler_of_the_same_object_is_one_listener_even_when_rebuilt()
    {
        var listener = new Listener(_calls, "L");
        _bus.Subscribe<StartBattleEvent>(listener.OnBattle);
        // Each mention of listener.OnBattle builds a new delegate, equal to the last one by target
        // and method, so "L" is called once. The next line uses another object of the same class,
        // which counts as a separate listener.
        _bus.Subscribe<StartBattleEvent>(listener.OnBattle);
        _bus.Subscribe<StartBattleEvent>(new Listener(_calls, "Other").OnBattle);

        _bus.Raise(new StartBattleEvent());
        Assert.Equal(new[] { "Other", "L" }, _calls);

        // A freshly built delegate for the same object and handler unsubscribes the original.
        _bus.Unsubscribe(new Action<StartBattleEvent>(listener.OnBattle));
        _calls.Clear();
        _bus.Raise(new StartBattleEvent());
        Assert.Equal(new[] { "Other" }, _calls);
    }

    [Fact]
    public void A_listener_that_unsubscribes_itself_does_not_disturb_the_older_ones()
    {
        // Declared before the lambda so that the lambda can capture the variable and hand its own
        // delegate to Unsubscribe when it runs.
        Action<StartBattleEvent>? self = null;
        self = _ =>
        {
            _calls.Add("self");
            _bus.Unsubscribe(self!);
        };
        _bus.Subscribe<StartBattleEvent>(_ => _calls.Add("A"));
        _bus.Subscribe<StartBattleEvent>(_ => _calls.Add("B"));
        _bus.Subscribe(self);

        _bus.Raise(new StartBattleEvent());
        // The newest listener leaves while B and A are still waiting, and neither may be skipped
        // because of it.
        Assert.Equal(new[] { "self", "B", "A" }, _calls);

        _calls.Clear();
        _bus.Raise(new StartBattleEvent());
        Assert.Equal(new[] { "B", "A" }, _calls);
    }

    [Theory]
    // The listener in the middle removes: the oldest, the newest (already called), or itself and the oldest.
    [InlineData("A", new[] { "C", "M", "B" })]
    [InlineData("C", new[] { "C", "M", "B", "A" })]
    [InlineData("M,A", new[] { "C", "M", "B" })]
    public void A_listener_removing_others_during_delivery_calls_nobody_twice_and_skips_nobody_still_subscribed(string removes, string[] expected)
    {
        var handlers = new Dictionary<string, Action<StartBattleEvent>>();
        foreach (var name in new[] { "A", "B" }) handlers[name] = Named(name);
        handlers["M"] = _ =>
        {
            _calls.Add("M");
            // The handlers are looked up only when M runs, by which time the dictionary also holds
            // M and C.
            foreach (var name in removes.Split(',')) _bus.Unsubscribe(handlers[name]);
        };
        handlers["C"] = Named("C");
        // This order gives the delivery C, M, B, A. If M removes A, A has not had its turn and is
        // left out. If M removes C, C has already been called, and B and A must still follow
        // exactly once.
        foreach (var name in new[] { "A", "B", "M", "C" }) _bus.Subscribe(handlers[name]);

        _bus.Raise(new StartBattleEvent());
        Assert.Equal(expected, _calls);
    }

    [Fact]
    public void A_nested_raise_of_the_same_type_keeps_both_deliveries_in_step_when_a_listener_leaves()
    {
        Action<StartBattleEvent>? a = null, b = null, c = null;
        int depth = 0;
        a = Named("A");
        b = _ =>
        {
            _calls.Add("B");
            // B also runs inside the nested raise. The counter lets only its first call raise
            // again, which keeps the recursion from going on without end.
            if (depth++ == 0)
            {
                _bus.Raise(new StartBattleEvent());
                _bus.Unsubscribe(a!);
            }
        };
        c = Named("C");
        _bus.Subscribe(a);
        _bus.Subscribe(b);
        _bus.Subscribe(c);

        _bus.Raise(new StartBattleEvent());
        // The outer raise calls C and B, and B's nested raise then calls C, B and A. A is removed
        // before the outer raise gets to it, so it hears only the nested event.
        Assert.Equal(new[] { "C", "B", "C", "B", "A" }, _calls);
    }

    /// <summary>
    /// Each call returns a separate delegate, so a test that wants to unsubscribe it must keep the
    /// reference.
    /// </summary>
    private Action<StartBattleEvent> Named(string name) => _ => _calls.Add(name);

    [Fact]
    public void The_last_listener_leaving_during_delivery_makes_the_next_raise_warn()
    {
        Action<InventoryRestoredEvent>? self = null;
        self = _ => _bus.Unsubscribe(self!);
        _bus.Subscribe(self);

        _bus.Raise(new InventoryRestoredEvent());
        // The bus had a listener when this raise began, so there is no warning, even though the
        // list is empty by the end of it.
        Assert.Empty(_log.Warnings);

        _bus.Raise(new InventoryRestoredEvent());
        Assert.Equal(new[] { "[GameEventBus] No listeners for event type: InventoryRestoredEvent" }, _log.Warnings);
    }

    [Fact]
    public void A_listener_subscribed_during_delivery_receives_only_later_events()
    {
        bool added = false;
        _bus.Subscribe<StartBattleEvent>(_ =>
        {
            _calls.Add("first");
            // Without this guard the second raise would subscribe yet another "late" listener.
            if (added) return;
            added = true;
            _bus.Subscribe<StartBattleEvent>(_ => _calls.Add("late"));
        });

        _bus.Raise(new StartBattleEvent());
        Assert.Equal(new[] { "first" }, _calls);

        _calls.Clear();
        _bus.Raise(new StartBattleEvent());
        Assert.Equal(new[] { "late", "first" }, _calls);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_delivery_goes_on()
    {
        _bus.Subscribe<StartBattleEvent>(_ => _calls.Add("A"));
        // A named method rather than a lambda, because the error message contains the handler's
        // method name and is compared through nameof.
        _bus.Subscribe<StartBattleEvent>(Throwing);
        _bus.Subscribe<StartBattleEvent>(_ => _calls.Add("C"));

        _bus.Raise(new StartBattleEvent()); // returns normally
        _bus.Raise(new StartBattleEvent()); // and the thrower stays subscribed

        // Delivery runs C, Throwing, A. The thrower records nothing, and A being called shows that
        // the exception did not stop the rest.
        Assert.Equal(new[] { "C", "A", "C", "A" }, _calls);
        var errors = _log.Errors.ToList();
        Assert.Equal(2, errors.Count);
        // Only the start is compared, since the text of a thrown exception goes on with its stack
        // trace.
        Assert.StartsWith($"[GameEventBus] Error in listener {nameof(Throwing)}: System.InvalidOperationException: boom", errors[0]);
    }

    private static void Throwing(StartBattleEvent e) => throw new InvalidOperationException("boom");

    [Fact]
    public void Events_are_keyed_by_their_declared_type()
    {
        var item = new ItemInstance(new ItemDefinitionSO(), 1);
        _bus.Subscribe<ItemForgedEvent>(_ => _calls.Add("forged"));

        // Both events concern items, but a listener hears only the type it subscribed to, so this
        // raise counts as having no listeners.
        _bus.Raise(new ItemEquippedEvent(item));

        Assert.Empty(_calls);
        Assert.Equal(new[] { "[GameEventBus] No listeners for event type: ItemEquippedEvent" }, _log.Warnings);
    }

    [Fact]
    public void Unsubscribing_an_unknown_listener_and_clearing_are_harmless()
    {
        _bus.Unsubscribe<StartBattleEvent>(_ => { });
        _bus.Subscribe<StartBattleEvent>(_ => _calls.Add("A"));
        // This lambda is a different method from the one subscribed as "A", so the call finds
        // nothing to remove and A stays.
        _bus.Unsubscribe<StartBattleEvent>(_ => { });
        _bus.Raise(new StartBattleEvent());
        Assert.Equal(new[] { "A" }, _calls);

        _bus.ClearAll();
        _bus.Raise(new StartBattleEvent());
        Assert.Single(_calls);
        // The one warning comes from the raise after ClearAll; the earlier Unsubscribe calls for
        // unknown listeners log none.
        Assert.Single(_log.Warnings);
    }
}
