/*
 * Holds the coin and hammer services to one set of balance rules: spending, adding, loading from a
 * save and notifying handlers. A small adapter of delegates hides which service is in use, so a
 * theory names a wallet by string and gets it from one factory method. That factory also
 * subscribes a list that records the balances announced after setup. The reset case at the end
 * talks to the coin service directly, because the adapter has no reset.
 */
using AnvilRider.Game.EconomyServices;

namespace AnvilRider.Tests.Game.EconomyServices;

/// <summary>Both wallets follow the same rules; each case runs against both.</summary>
public class WalletTests
{
    /// <summary>
    /// Carries a service's members as delegates, so the cases need no common interface. Subscribing
    /// and unsubscribing are delegates as well, because C# does not let an event be passed around
    /// as a value.
    /// </summary>
    public sealed class Wallet
    {
        private readonly string _name;

        public Wallet(string name, Func<int> current, Func<int, bool> canAfford, Action<int> spend, Action<int> add,
            Action<int> setFromSave, Action<Action<int>> subscribe, Action<Action<int>> unsubscribe, string refusal)
        {
            _name = name;
            Current = current;
            CanAfford = canAfford;
            Spend = spend;
            Add = add;
            SetFromSave = setFromSave;
            Subscribe = subscribe;
            Unsubscribe = unsubscribe;
            Refusal = refusal;
        }

        public Func<int> Current { get; }
        public Func<int, bool> CanAfford { get; }
        public Action<int> Spend { get; }
        public Action<int> Add { get; }
        public Action<int> SetFromSave { get; }
        public Action<Action<int>> Subscribe { get; }
        public Action<Action<int>> Unsubscribe { get; }
        public string Refusal { get; }

        public override string ToString() => _name;
    }

    /// <summary>
    /// The lambdas and method groups are bound to the same service instance, so a change made
    /// through one is seen by the others. The balance is a function because a plain value would
    /// stay frozen at what it was here.
    /// </summary>
    private static Wallet Coins()
    {
        var s = new CoinsService();
        return new Wallet("coins", () => s.Current, s.CanAfford, s.Spend, s.Add, s.SetFromSave,
            h => s.OnCoinsChanged += h, h => s.OnCoinsChanged -= h, "Not enough coins.");
    }

    private static Wallet Hammers()
    {
        var s = new HammersService();
        return new Wallet("hammers", () => s.Current, s.CanAfford, s.Spend, s.Add, s.SetFromSave,
            h => s.OnHammersChanged += h, h => s.OnHammersChanged -= h, "Not enough craft currency.");
    }

    public static TheoryData<string> Wallets => new() { "coins", "hammers" };

    /// <summary>
    /// xUnit creates a new instance of the class for each case, so the list starts empty every
    /// time.
    /// </summary>
    private readonly List<int> _notified = new();

    /// <summary>
    /// The balance is set before subscribing because loading a save always notifies; the other way
    /// round, each list would begin with the setup value. Any name other than "coins" gives the
    /// hammers.
    /// </summary>
    private Wallet Make(string which, int balance = 0)
    {
        var wallet = which == "coins" ? Coins() : Hammers();
        wallet.SetFromSave(balance);
        wallet.Subscribe(_notified.Add);
        return wallet;
    }

    [Theory]
    [MemberData(nameof(Wallets))]
    public void Spending_the_whole_balance_is_allowed_and_one_more_is_refused(string which)
    {
        var wallet = Make(which, 7);

        Assert.True(wallet.CanAfford(7));
        Assert.False(wallet.CanAfford(8));
        // Assert.Throws accepts the exact exception type only, which keeps this refusal apart from
        // the one for negative amounts.
        var refused = Assert.Throws<InvalidOperationException>(() => wallet.Spend(8));
        Assert.Equal(wallet.Refusal, refused.Message);
        Assert.Equal(7, wallet.Current());
        Assert.Empty(_notified);

        wallet.Spend(7);
        Assert.Equal(0, wallet.Current());
        Assert.Equal(new[] { 0 }, _notified);
    }

    [Theory]
    [MemberData(nameof(Wallets))]
    public void Spending_a_negative_amount_is_refused_and_changes_nothing(string which)
    {
        // The last two pairs sit at the int limits: int.MaxValue − (−1) and 0 − int.MinValue would
        // both overflow if the subtraction were carried out.
        foreach (var (balance, amount) in new[] { (7, -1), (int.MaxValue, -1), (0, int.MinValue) })
        {
            var wallet = Make(which, balance);
            _notified.Clear();

            var refused = Assert.Throws<ArgumentOutOfRangeException>(() => wallet.Spend(amount));
            Assert.Contains("negative", refused.Message);
            Assert.Equal(balance, wallet.Current());
            Assert.Empty(_notified);
        }
    }

    [Theory]
    [MemberData(nameof(Wallets))]
    public void Adding_nothing_or_less_changes_nothing_and_tells_nobody(string which)
    {
        var wallet = Make(which, 5);

        wallet.Add(0);
        wallet.Add(-5);
        Assert.Equal(5, wallet.Current());
        Assert.Empty(_notified);

        wallet.Add(3);
        Assert.Equal(new[] { 8 }, _notified);
    }

    [Theory]
    [MemberData(nameof(Wallets))]
    public void A_save_sets_the_balance_reads_negatives_as_zero_and_always_notifies(string which)
    {
        var wallet = Make(which, 4);

        // Loading 4 over 4 must still notify, unlike adding 0.
        wallet.SetFromSave(4);
        wallet.SetFromSave(-3);

        Assert.Equal(0, wallet.Current());
        Assert.Equal(new[] { 4, 0 }, _notified);
    }

    [Theory]
    [MemberData(nameof(Wallets))]
    public void A_handler_added_twice_runs_twice_until_removed_once(string which)
    {
        var wallet = Make(which);
        wallet.Subscribe(_notified.Add);

        wallet.Add(1);
        // This method group makes a new delegate, yet removal works because delegates compare by
        // target and method. One of the two subscriptions goes, so the first add records 1 twice
        // and the second records 2 once.
        wallet.Unsubscribe(_notified.Add);
        wallet.Add(1);

        Assert.Equal(new[] { 1, 1, 2 }, _notified);
    }

    [Theory]
    [MemberData(nameof(Wallets))]
    public void A_notification_runs_the_handlers_as_they_were_when_it_began(string which)
    {
        var wallet = Make(which);
        var calls = new List<string>();
        Action<int> late = v => calls.Add($"late {v}");
        Action<int> second = v => calls.Add($"second {v}");
        // Lets the first handler alter the subscriptions only once; otherwise the second
        // notification would subscribe the late handler again.
        bool changed = false;
        wallet.Subscribe(v =>
        {
            // Reading the balance in here shows that it is updated before the handlers run.
            calls.Add($"first {v} (balance {wallet.Current()})");
            if (changed) return;
            changed = true;
            wallet.Subscribe(late);
            wallet.Unsubscribe(second);
        });
        wallet.Subscribe(second);

        // During this add the removed handler still runs and the late one does not; the changes
        // take effect from the next add, where the balance is 5.
        wallet.Add(2);
        wallet.Add(3);

        Assert.Equal(new[] { "first 2 (balance 2)", "second 2", "first 5 (balance 5)", "late 5" }, calls);
    }

    [Theory]
    [MemberData(nameof(Wallets))]
    public void A_failing_handler_reaches_the_caller_and_stops_later_handlers_but_the_change_stands(string which)
    {
        var wallet = Make(which, 10);
        // Handlers run in the order they were added: the recorder from the factory sees 6, this
        // one throws, and the one added below is never reached.
        wallet.Subscribe(_ => throw new FormatException("handler broke"));
        var after = new List<int>();
        wallet.Subscribe(after.Add);

        Assert.Throws<FormatException>(() => wallet.Spend(4));

        Assert.Equal(6, wallet.Current());
        Assert.Equal(new[] { 6 }, _notified);
        Assert.Empty(after);
    }

    [Theory]
    [MemberData(nameof(Wallets))]
    public void The_balance_stops_at_the_largest_int_instead_of_wrapping(string which)
    {
        var wallet = Make(which, int.MaxValue - 1);

        wallet.Add(5);

        Assert.Equal(int.MaxValue, wallet.Current());
    }

    [Fact]
    public void Resetting_coins_notifies_zero()
    {
        var coins = new CoinsService();
        coins.Add(40);
        var notified = new List<int>();
        // Subscribed after the 40 coins are added, so that only the reset is recorded.
        coins.OnCoinsChanged += notified.Add;

        coins.ResetCoins();

        Assert.Equal(0, coins.Current);
        Assert.Equal(new[] { 0 }, notified);
    }
}
