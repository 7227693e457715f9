/*
 * Drives the forge dialog inside a full craft screen and compares its upgrade, progress, timer and
 * chances panels with the tier service and the wallet. The dialog tests share one path: set level,
 * paid parts and coins, open the dialog, then tap or let time pass and read the panels. Service,
 * wallet and dialog all come from one screen harness, so what a test sets on the first two shows
 * up in the third. Timers and animations advance when the harness is stepped. The wording of
 * durations is checked on its own, without opening the dialog.
 */
using AnvilRider.Game.Craft;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Items;
using AnvilRider.Game.Tier;
using AnvilRider.Game.UI;
using AnvilRider.Platform.UI;
using Autofac;

namespace AnvilRider.Tests.Game.UI.CraftPanel;

/// <summary>The forge dialog of the real game over a forge of twelve levels, opened and pressed through the pointer.</summary>
public sealed class ForgeDialogStateTests : IDisposable
{
    /// <summary>
    /// Both the number of entries and the highest level: the entries run from 0 to 11, so level 12
    /// has no step up to buy.
    /// </summary>
    private const int TOP_LEVEL = 12;
    private const float TIMER = 60f;

    // Entry L is the step up from level L: level 5 upgrades without a timer; level 9 and up pay in three parts of 100.
    private static readonly TierUpgradeSO Forge = new()
    {
        LevelConfigs = Enumerable.Range(0, TOP_LEVEL).Select(level => new TierUpgradeSO.TierUpgradeLevelConfig
        {
            UpgradeCost = level >= 9 ? 100 : 50,
            UpgradeDurationSeconds = level == 5 ? 0f : TIMER,
        }).ToArray(),
    };

    /// <summary>
    /// The service uses the forge above but the application's own wallet, so an upgrade is paid out
    /// of _screen.Coins. As a single instance it is also the object that Service resolves. xUnit
    /// creates the class anew for each test case, so no level or balance carries over.
    /// </summary>
    private readonly CraftScreenHarness _screen = new(configureApplication: b =>
        b.Register(c => new TierUpgradeService(Forge, c.Resolve<ICoinsService>())).As<ITierUpgradeService>().SingleInstance());

    public void Dispose() => _screen.Dispose();

    private ITierUpgradeService Service => _screen.App.Resolve<ITierUpgradeService>();
    /// <summary>
    /// Inactive objects are searched too, so the dialog is found even while it is hidden.
    /// </summary>
    private TierDialog Dialog => _screen.World.FindComponent<TierDialog>(includeInactive: true)!;
    private TierUpgradePanel Upgrade => Dialog.UpgradePanel!;

    /// <summary>
    /// What happens to the service before the dialog opens. RunTimerOut includes starting the
    /// timer.
    /// </summary>
    public enum Before { Nothing, StartTimer, RunTimerOut }

    /// <summary>
    /// One row of the theory: the first five values set the scene, the rest are expected. A null
    /// Cost means the price and the balance are hidden; a null Progress means the progress panel is
    /// hidden, and Bar is then not compared.
    /// </summary>
    public sealed record State(string Name, int Level, int Paid, int Coins, Before Before,
        string? Cost, string? Progress, float Bar, bool Timer, bool Done, bool Interactable, string Reason = "")
    {
        /// <summary>
        /// Replaces the record's long generated text, so a test case is listed by its short name.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The split rows divide a cost of 100 into 34, 34 and 32: the first two parts are rounded up
    /// and the last takes what is left. Rows that start a timer need enough coins for the step,
    /// here 50 of 1000.
    /// </summary>
    public static TheoryData<State> States => new()
    {
        new State("ready", 3, 0, 1000, Before.Nothing, Cost: "50", Progress: null, Bar: 0f, Timer: false, Done: false, Interactable: true),
        new State("split, nothing paid", 9, 0, 1000, Before.Nothing, "34", null, 0f, false, false, true),
        new State("split, one part paid", 9, 1, 1000, Before.Nothing, "34", "1/3", 1f / 3f, false, false, true),
        new State("split, two parts paid", 9, 2, 1000, Before.Nothing, "32", "2/3", 2f / 3f, false, false, true),
        new State("running", 3, 0, 1000, Before.StartTimer, null, null, 0f, true, false, false, TierUpgradePanel.UPGRADING_CAPTION),
        new State("claimable", 3, 0, 1000, Before.RunTimerOut, null, null, 0f, false, true, true),
        new State("top level", TOP_LEVEL, 0, 100_000, Before.Nothing, null, null, 0f, false, false, false, TierUpgradePanel.TOP_LEVEL_CAPTION),
        new State("not enough coins", 3, 0, 10, Before.Nothing, "50", null, 0f, false, false, false, TierUpgradePanel.SHORT_OF_COINS_REASON),
    };

    /// <summary>
    /// Steps 0.4 s after opening, so the panels are read once the dialog reports itself visible.
    /// </summary>
    private void Open()
    {
        _screen.OpenForge();
        _screen.StepSeconds(0.4);
        Assert.True(Dialog.IsVisible);
    }

    [Theory]
    [MemberData(nameof(States))]
    public void Each_state_of_the_forge_shows_its_price_progress_timer_and_button(State state)
    {
        Service.SetTierLevelFromSave(state.Level);
        Service.LoadProgressFromSave(state.Paid);
        _screen.Coins.SetFromSave(state.Coins);
        // Both timer rows buy the upgrade here. Only the claimable one then runs past the end of
        // the 60 seconds, before the dialog has been opened at all.
        if (state.Before != Before.Nothing) Service.UpgradeTier();
        if (state.Before == Before.RunTimerOut) _screen.StepSeconds(TIMER + 0.5);

        Open();

        Assert.Equal($"level {state.Level}", Upgrade.CurrentLevelText!.Text);
        Assert.Equal(state.Level == TOP_LEVEL ? TierUpgradePanel.TOP_LEVEL_TEXT : $"level {state.Level + 1}", Upgrade.NextLevelText!.Text);
        // The caption stays on the upgrade text while the timer runs and at the top level; only a
        // finished timer turns it into the claim text.
        Assert.Equal(state.Done ? TierUpgradePanel.CLAIM_CAPTION : TierUpgradePanel.UPGRADE_CAPTION, Upgrade.ButtonCaption!.Text);
        // The caption says which level the upgrade reaches.
        bool top = state.Level == TOP_LEVEL;
        Assert.Equal(top ? TierUpgradePanel.TOP_LEVEL_CAPTION : $"To level {state.Level + 1}", Dialog.LevelOnBtnText!.Text);
        // True while the timer runs and while its result waits to be claimed; in both cases the
        // timer panel takes the place of the upgrade panel.
        bool waiting = state.Timer || state.Done;
        // Beside the price, what the player has, red when it falls short; and how long it will take.
        Assert.Equal(_screen.Coins.Current.ToString(System.Globalization.CultureInfo.InvariantCulture), Upgrade.BalanceText!.Text);
        // The coins of the row can stand in for the wallet here, because rows with a price spend
        // nothing before opening. The balance text above needs the wallet itself: a started timer
        // has already taken 50, leaving 950.
        bool shortOfCoins = state.Cost != null && state.Coins < int.Parse(state.Cost, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(shortOfCoins ? UiStyle.Negative : UiStyle.Text, Upgrade.BalanceText.Color);
        Assert.Equal(state.Cost != null, Upgrade.BalanceText.GameObject.ActiveInHierarchy);
        Assert.Equal(!waiting && !top, Upgrade.DurationText!.GameObject.ActiveInHierarchy);
        if (!waiting && !top) Assert.Equal("Takes 1 min", Upgrade.DurationText.Text);
        // At the top level the panel stays, and only the price, balance and duration inside it are
        // hidden.
        Assert.Equal(!waiting, Upgrade.Panel!.ActiveSelf);
        if (state.Cost != null) Assert.Equal(state.Cost, Upgrade.UpgradeCostText!.Text);
        // The price is shown or hidden through the parent of its text, so that is the object to
        // look at.
        Assert.Equal(state.Cost != null, Upgrade.UpgradeCostText!.Transform.Parent!.GameObject.ActiveSelf);

        var progress = Dialog.ProgressPanel!;
        Assert.Equal(state.Progress != null, progress.Panel!.ActiveSelf);
        if (state.Progress != null)
        {
            Assert.Equal(state.Progress, progress.ProgressText!.Text);
            // Compared to four decimals, since a third has no exact float.
            Assert.Equal(state.Bar, progress.ProgressBar!.LocalScale.X, 4);
        }

        var timer = Dialog.TimerPanel!;
        Assert.Equal(state.Timer, timer.Panel!.ActiveSelf);
        Assert.Equal(state.Done, timer.DoneText!.ActiveSelf);
        Assert.Equal(state.Interactable, Upgrade.UpgradeButton!.Interactable);
        Assert.Equal(state.Interactable, Upgrade.ButtonPressEffect!.Enabled);
        // A button that waits is faded as a whole and says why at full strength.
        Assert.Equal(!state.Interactable, Upgrade.SwitchedOff!.IsOff);
        Assert.Equal(state.Reason, Upgrade.SwitchedOff.Reason);
    }

    [Fact]
    public void Paying_the_three_parts_starts_the_timer_and_claiming_animates_the_rows_from_the_top_tier_down()
    {
        Service.SetTierLevelFromSave(9);
        _screen.Coins.SetFromSave(1000);
        Open();
        // The same button pays the parts and later claims the level, so one reference serves the
        // whole test.
        var button = Upgrade.UpgradeButton!.GameObject;

        _screen.Tap(button);
        Assert.Equal(966, _screen.Coins.Current);
        Assert.Equal("1/3", Dialog.ProgressPanel!.ProgressText!.Text);
        // A second tap while the bar still fills is the same press: it pays nothing more.
        _screen.Tap(button);
        Assert.Equal(966, _screen.Coins.Current);
        // Waits just past the filling of the bar, after which a tap counts as a new payment.
        _screen.StepSeconds(TierProgressPanel.FILL_SECONDS + 0.05);
        _screen.Tap(button);
        Assert.Equal("32", Upgrade.UpgradeCostText!.Text);
        _screen.StepSeconds(TierProgressPanel.FILL_SECONDS + 0.05);
        _screen.Tap(button);
        // The three parts, 34 + 34 + 32, come to exactly the full price of 100.
        Assert.Equal(1000 - 100, _screen.Coins.Current);
        Assert.True(Dialog.TimerPanel!.Panel!.ActiveSelf);
        Assert.False(Upgrade.Panel!.ActiveSelf);
        Assert.False(Upgrade.UpgradeButton!.Interactable);

        _screen.StepSeconds(TIMER + 0.2);
        Assert.True(Dialog.TimerPanel.DoneText!.ActiveSelf);
        Assert.True(Upgrade.UpgradeButton.Interactable);

        var table = Dialog.ChancesTable!;
        // Both sets of chances must be read before the claim: afterwards the level is 10, and the
        // next tier would mean level 11.
        var before = table.TierNowTexts.Select(t => t.Text).ToArray();
        var after = _screen.Craft.GetNextTierChances();
        _screen.Tap(button);
        Assert.Equal(10, Service.TierLevel);
        // Row by row from the top tier down: note the order in which the changing rows take their new numbers.
        var changing = Enumerable.Range(0, before.Length).Where(k => before[k] != TierChancesTable.Percent(after, k)).ToList();
        Assert.True(changing.Count >= 2, "The test forge should change at least two rows.");
        var order = new List<int>();
        var glowPeak = new float[table.TierFeedbacks.Length];
        // Sixty frames give the rows time to finish. Reading comes before stepping, so the state
        // right after the tap is seen too, and a row is noted once, in the first frame that shows
        // its new number.
        for (int frame = 0; frame < 60; frame++)
        {
            foreach (int k in changing)
                if (!order.Contains(k) && table.TierNowTexts[k].Text == TierChancesTable.Percent(after, k)) order.Add(k);
            for (int k = 0; k < glowPeak.Length; k++) glowPeak[k] = Math.Max(glowPeak[k], table.TierFeedbacks[k].Glow!.Color.A);
            _screen.Step(1);
        }
        // Index 0 is the lowest tier, so descending indices mean from the top down. With a single
        // changing row this would prove nothing, hence the minimum of two above.
        Assert.Equal(changing.OrderByDescending(k => k), order);
        // Every row glows in its tier's colour as it flashes, and the glow fades away again.
        Assert.All(glowPeak, peak => Assert.InRange(peak, 0.5f, 0.71f));
        Assert.All(table.TierFeedbacks, f => Assert.Equal(0f, f.Glow!.Color.A));
        Assert.False(Dialog.TimerPanel.DoneText.ActiveSelf);
        Assert.True(Upgrade.Panel.ActiveSelf);
    }

    [Fact]
    public void An_upgrade_without_a_timer_raises_the_level_with_one_tap_and_animates_the_rows_once()
    {
        Service.SetTierLevelFromSave(5);
        _screen.Coins.SetFromSave(1000);
        Open();
        var table = Dialog.ChancesTable!;
        string lowestBefore = table.TierNowTexts[0].Text;
        // Taken before the tap, while the next tier is still level 6.
        var after = _screen.Craft.GetNextTierChances();

        _screen.Tap(Upgrade.UpgradeButton!.GameObject);

        Assert.Equal(6, Service.TierLevel);
        Assert.Equal("level 6", Upgrade.CurrentLevelText!.Text);
        Assert.True(Upgrade.Panel!.ActiveSelf);
        Assert.False(Dialog.TimerPanel!.Panel!.ActiveSelf);
        // No full refresh came first: the lowest row is still waiting for its turn.
        if (TierChancesTable.Percent(after, 0) != lowestBefore) Assert.Equal(lowestBefore, table.TierNowTexts[0].Text);
        // By now the animation has reached the last row, so the whole table must match the chances
        // read before the tap.
        _screen.StepSeconds(0.7);
        for (int k = 0; k < table.TierNowTexts.Length; k++) Assert.Equal(TierChancesTable.Percent(after, k), table.TierNowTexts[k].Text);
    }

    [Fact]
    public void The_balance_beside_the_price_follows_the_wallet_while_the_dialog_is_open()
    {
        // The step from level 3 costs 50: 30 coins are too few, 55 are enough, and 15 are too few
        // again.
        Service.SetTierLevelFromSave(3);
        _screen.Coins.SetFromSave(30);
        Open();
        Assert.Equal("30", Upgrade.BalanceText!.Text);
        Assert.Equal(UiStyle.Negative, Upgrade.BalanceText.Color);
        Assert.False(Upgrade.UpgradeButton!.Interactable);

        _screen.Coins.Add(25);
        _screen.Step(1);
        Assert.Equal("55", Upgrade.BalanceText.Text);
        Assert.Equal(UiStyle.Text, Upgrade.BalanceText.Color);
        // The button follows too: enough coins now, so it can be pressed and no longer says it is short.
        Assert.True(Upgrade.UpgradeButton.Interactable);
        Assert.False(Upgrade.SwitchedOff!.IsOff);
        _screen.Coins.Spend(40);
        _screen.Step(1);
        Assert.False(Upgrade.UpgradeButton.Interactable);
        Assert.Equal(TierUpgradePanel.SHORT_OF_COINS_REASON, Upgrade.SwitchedOff.Reason);

        // An upgrade without a timer says so before it is bought.
        Service.SetTierLevelFromSave(5);
        // The dialog is closed and opened again so that it shows level 5, whose step has a
        // duration of zero.
        _screen.Tap(Dialog.Button!.GameObject);
        _screen.StepSeconds(0.5);
        Open();
        Assert.Equal("Instant", Upgrade.DurationText!.Text);
    }

    /// <summary>
    /// A zero remainder is dropped, as in "5 min", hours are the largest unit, so a day reads "24
    /// h", and a fraction of a second still shows as "1 s" instead of nothing.
    /// </summary>
    [Theory]
    [InlineData(45f, "45 s")]
    [InlineData(60f, "1 min")]
    [InlineData(90f, "1 min 30 s")]
    [InlineData(300f, "5 min")]
    [InlineData(3600f, "1 h")]
    [InlineData(5400f, "1 h 30 min")]
    [InlineData(86400f, "24 h")]
    [InlineData(0.4f, "1 s")]
    public void An_upgrades_length_reads_in_words(float seconds, string shown) =>
        Assert.Equal(shown, TierUpgradePanel.FormatDuration(seconds));
}
