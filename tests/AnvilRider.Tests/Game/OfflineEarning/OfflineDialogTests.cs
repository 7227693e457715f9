/*
 * Tests the reward for time away: the dialog that shows and pays it, the badge that announces it,
 * and the way both carry over a restart. OfflineDialogTests drives a real game through HudDriver,
 * with IconPool in place of the scene's pool so that the icons thrown can be counted; its Period
 * helper sets up the saved times before the dialog is opened. OfflineNotificationUpdaterTests runs
 * the badge's timer alone against a fake view. OfflineRewardInPlayTests starts two games one after
 * the other on the same data folder.
 */
using System.Numerics;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Managers;
using AnvilRider.Game.OfflineEarning;
using AnvilRider.Game.Pooling;
using AnvilRider.Game.UI;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI;
using AnvilRider.Platform.UI.Sprites;
using AnvilRider.Tests.Game.UI;
using Autofac;

namespace AnvilRider.Tests.Game.OfflineEarning;

/// <summary>Lends out real price icons and notes what comes back.</summary>
public sealed class IconPool : IPoolService
{
    private readonly World _world;

    public IconPool(World world) => _world = world;

    /// <summary>
    /// Holds each icon handed out, also after its return. Icons are not reused here, so the count
    /// is the number thrown.
    /// </summary>
    public List<PriceIcon> Lent { get; } = new();

    public int Returned { get; private set; }

    public bool HasPool(string key) => key == PriceIcon.POOL_KEY;

    public GameObject? Get(string key, Vector3 position, Quaternion rotation)
    {
        if (key != PriceIcon.POOL_KEY) return null;
        // A copy is injected by hand with this pool, so that the icon gives itself back here and
        // not to the scene's own pool.
        var icon = _world.Instantiate(PriceIcon.CreateTemplate(), null, copy => copy.GetComponent<PriceIcon>()!.Construct(this));
        icon.Transform.SetPositionAndRotation(position, rotation);
        Lent.Add(icon.GetComponent<PriceIcon>()!);
        return icon;
    }

    public void Return(string key, GameObject? obj)
    {
        // Fails the running test if something else is returned to this pool.
        Assert.Equal(PriceIcon.POOL_KEY, key);
        Returned++;
        obj!.SetActive(false);
    }

    /// <summary>
    /// The delay is dropped: the icon counts as returned at once.
    /// </summary>
    public void ReturnDelayed(string key, GameObject? obj, float delay) => Return(key, obj);
}

public sealed class OfflineDialogTests : IDisposable
{
    private readonly HudDriver _hud;
    private readonly IconPool _pool;

    public OfflineDialogTests()
    {
        // The pool needs the world, which exists only once the driver is built, while the
        // registration has to be passed to the driver's constructor. The lambda captures the
        // variable and reads it when the service is first resolved, so it must be assigned before
        // then, and RunUntilBattle has to come after the assignment.
        IconPool? pool = null;
        _hud = new HudDriver(o => o with { ConfigureSceneScope = b => b.Register(c => pool!).As<IPoolService>().SingleInstance() });
        pool = _pool = new IconPool(_hud.World);
        _hud.Game.RunUntilBattle();
    }

    public void Dispose() => _hud.Dispose();

    private OfflineEarningDialog Dialog => _hud.Component<OfflineEarningDialog>();

    private IOfflineEarningService Service => _hud.Scene.Resolve<IOfflineEarningService>();

    private ICoinsService Coins => _hud.App.Resolve<ICoinsService>();

    private IHammersService Hammers => _hud.App.Resolve<IHammersService>();

    private (string Coins, string Hammers) Shown => (Dialog.CoinsText!.Text, Dialog.HammersText!.Text);

    private long Now => _hud.World.Clock.UtcNowTicks;

    /// <summary>A period that began <paramref name="awaySeconds"/> + <paramref name="playedSeconds"/> ago, of which that many were played.</summary>
    private void Period(double awaySeconds, float playedSeconds)
    {
        // The played seconds lie inside the period, so the start is moved back by both:
        // Period(600, 30) begins 630 s ago with 30 s pending, which leaves 600 s away.
        // CheckAndCalculate comes last so that the reward rests on the values just saved.
        _hud.Save.SetOfflineEarningStartTicks(Now - (long)((awaySeconds + playedSeconds) * TimeSpan.TicksPerSecond));
        _hud.Save.SetPendingAccumulatedSeconds(playedSeconds);
        Service.CheckAndCalculate();
    }

    [Fact]
    public void The_amounts_count_up_a_coin_a_second_and_a_hammer_a_minute_while_the_dialog_is_open()
    {
        Period(600, 30f);
        // The reward covers the time away only: 600 s at 0.9 coins a second is 540. The 30 s
        // played are added by the dialog.
        Assert.Equal(new OfflineReward(540, 9), Service.Reward);

        _hud.Hud.ShowOfflineEarningDialog(Service.Reward);
        // 540 coins plus one for each of the 30 s played; half a minute is not yet a hammer.
        Assert.Equal(("570", "9"), Shown);
        // Brings the played time to 60.1 s, just past the full minute that adds the tenth hammer.
        _hud.Game.Host.StepSeconds(30.1);
        Assert.Equal(("600", "10"), Shown);
        // 600 s away and 60.1 s played.
        Assert.StartsWith("Collection time: <color=#64FF5B>11<alpha=#", Dialog.DurationText!.Text);
        Assert.EndsWith(":<alpha=#FF>00</color>", Dialog.DurationText.Text);
        // The two images fill with the part of the next coin and hammer already earned. At 60.1 s
        // that is about 0.1 of a second and 0.1/60 of a minute; the ranges leave room for whole
        // frames.
        Assert.InRange(Dialog.CoinTimerImage!.FillAmount, 0.05f, 0.2f);
        Assert.InRange(Dialog.HammerTimerImage!.FillAmount, 0f, 0.01f);
    }

    [Theory]
    [InlineData(600, 30f, OfflineEarningDialogLayout.TITLE)]
    [InlineData(0, 170f, OfflineEarningDialogLayout.PLAYED_TITLE)]
    public void The_dialog_greets_a_player_back_only_after_time_away(double away, float played, string title)
    {
        Period(away, played);
        _hud.Hud.ShowOfflineEarningDialog(Service.Reward);
        Assert.Equal(title, Dialog.TitleText!.Text);
    }

    [Fact]
    public void Time_played_counts_only_up_to_the_cap_of_the_period()
    {
        double max = Service.MaxOfflineSeconds;
        // 900 s were played but only 600 s fit under the maximum, so 600 coins and 10 hammers are
        // added. The ten seconds stepped below must change nothing.
        Period(max - 600, 900f);
        var reward = Service.Reward;

        _hud.Hud.ShowOfflineEarningDialog(reward);
        _hud.Game.Host.StepSeconds(10);
        Assert.Equal(((reward.Coins + 600).ToString(), (reward.Hammers + 10).ToString()), Shown);
        Assert.Equal((float)max, _hud.Hud.GetOfflineDisplaySeconds());
        Assert.Contains("06<alpha=", Dialog.DurationText!.Text);
        Assert.EndsWith(":<alpha=#FF>00</color>", Dialog.DurationText.Text);
    }

    // The record counts the time a collect paid for where it counts its coins: a reward for time
    // played alone (the tutorial's first) is collected time too, not 0 s beside its coins.
    [Theory]
    [InlineData(0, 170f)]
    [InlineData(600, 30f)]
    public void A_collect_counts_the_time_it_paid_for_away_and_played_beside_its_coins(double away, float played)
    {
        // The statistics run on over the whole game, so the values before the collect are noted
        // and only the differences compared. The same object is read again after the tap.
        var stats = _hud.App.Resolve<AnvilRider.Game.Records.PlayerRecordService>().Statistics;
        double awayBefore = stats.AwaySeconds, playedBefore = stats.PlayedSecondsCollected;
        long coinsBefore = stats.CoinsFromTimeAway;
        Period(away, played);
        // Has to be read before the tap, because collecting starts a new period.
        int awayCoins = Service.Reward.Coins;
        _hud.Hud.ShowOfflineEarningDialog(Service.Reward);
        // Gives the dialog time to pop in before it is tapped.
        _hud.Game.Host.StepSeconds(0.4);
        _hud.Tap(Dialog.Button!.GameObject);

        long coins = stats.CoinsFromTimeAway - coinsBefore;
        double paidPlayed = stats.PlayedSecondsCollected - playedBefore;
        Assert.Equal(away, stats.AwaySeconds - awayBefore, 3);
        // A coin a second played: the played time counted is what the coins beyond the time away's paid for.
        Assert.Equal(coins - awayCoins, paidPlayed);
        // The wait and the tap's own frames are played time too, but together they stay under a
        // second.
        Assert.InRange(paidPlayed, played, played + 1);
    }

    [Fact]
    public void Closing_pays_nothing_and_collecting_pays_the_totals_and_starts_a_new_period()
    {
        Period(600, 30f);
        int coins = Coins.Current, hammers = Hammers.Current;
        _hud.Hud.ShowOfflineEarningDialog(Service.Reward);
        _hud.Game.Host.StepSeconds(0.4);   // popped in

        _hud.Tap(Dialog.CloseButton!.GameObject);
        _hud.Game.Host.StepSeconds(0.3);
        Assert.False(Dialog.IsVisible);
        Assert.Equal((coins, hammers), (Coins.Current, Hammers.Current));
        // Closing without collecting must not throw icons either.
        Assert.Empty(_pool.Lent);

        _hud.Hud.ShowOfflineEarningDialog(Service.Reward);
        // The same base reward; the time played goes on counting.
        Assert.Equal((540 + (int)_hud.Save.GetPendingAccumulatedSeconds()).ToString(), Dialog.CoinsText!.Text);
        _hud.Game.Host.StepSeconds(0.4);
        // Noted before the tap, since collecting resets the time these totals are worked out from.
        int totalCoins = Dialog.TotalCoins, totalHammers = Dialog.TotalHammers;
        _hud.Tap(Dialog.Button!.GameObject);

        // Paid what was shown at the tap (give or take the frames of the tap itself).
        Assert.InRange(Coins.Current - coins, totalCoins, totalCoins + 1);
        Assert.Equal(totalHammers, Hammers.Current - hammers);

        // A new period shows in both saved values: hardly any played time is pending, and the
        // start lies within the last second.
        Assert.InRange(_hud.Save.GetPendingAccumulatedSeconds(), 0f, 0.5f);
        Assert.InRange(Now - _hud.Save.GetOfflineEarningStartTicks(), 0, TimeSpan.TicksPerSecond);
        _hud.Game.Host.StepSeconds(0.6);
        Assert.False(Dialog.IsVisible);
        Assert.False(Dialog.Blackout!.IsVisible);
    }

    [Fact]
    public void Collecting_hammers_only_throws_hammer_icons_from_the_screen_centre_that_go_back_to_the_pool()
    {
        // Away for the whole period: nothing more is added while the dialog is open.
        Period(Service.MaxOfflineSeconds + 60, 0f);
        int coins = Coins.Current, hammers = Hammers.Current;
        // Shows a made-up reward instead of the service's own. With no coins in it and the period
        // already full, exactly 3 hammers are paid and only hammer icons can appear.
        Dialog.Show(new OfflineReward(0, 3));
        _hud.Game.Host.StepSeconds(0.4);
        _hud.Tap(Dialog.Button!.GameObject);
        _hud.Game.Host.StepSeconds(1.5);

        Assert.Equal((coins, hammers + 3), (Coins.Current, Hammers.Current));
        // The number of icons does not follow the amount paid: 3 hammers still throw between 5 and
        // 9.
        Assert.InRange(_pool.Lent.Count, 5, 9);
        Assert.All(_pool.Lent, icon => Assert.Same(SpriteLibrary.Hammer, icon.Image!.Sprite));
        Assert.All(_pool.Lent, icon => Assert.Same(Dialog.Transform.Parent, icon.Transform.Parent));
        Assert.Equal(_pool.Lent.Count, _pool.Returned);
        var centre = Dialog.Transform.Parent!.Position;
        // IconPool leaves a returned icon where it stopped, so these are the final positions. The
        // extra 0.01 allows for float rounding.
        Assert.All(_pool.Lent, icon =>
        {
            var drift = icon.Transform.Position - centre;
            Assert.InRange(MathF.Abs(drift.X), 0f, 100.01f);
            Assert.InRange(MathF.Abs(drift.Y), 0f, 100.01f);
        });
    }

    /// <summary>
    /// Here a hammer takes a full minute: 290 s gives 4 and 300 s gives 5, the lowest amount that
    /// shows the badge. Ten hours give 360, which is six hours' worth.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, false)]          // no period start in the save
    [InlineData(290, 4, false)]
    [InlineData(300, 5, true)]
    [InlineData(10 * 3600, 360, true)]  // capped at the period's maximum
    public void The_offline_badge_shows_once_the_period_is_worth_five_hammers(int secondsAgo, int hammers, bool shown)
    {
        // A negative value stands for a save without a period, written as start 0.
        _hud.Save.SetOfflineEarningStartTicks(secondsAgo < 0 ? 0 : Now - secondsAgo * TimeSpan.TicksPerSecond);
        Assert.Equal(hammers, _hud.Hud.GetEffectiveOfflineReward().Hammers);
        // The badge is looked at once a second, so a little more than that must pass before its
        // state can be trusted.
        _hud.Game.Host.StepSeconds(1.05);
        var badge = _hud.Component<OfflineNotificationView>();
        Assert.Equal(shown, badge.IsShown);

        if (!shown) return;
        // Pays nothing but begins a new period, which leaves the badge nothing to announce at its
        // next check.
        Service.AddAndReset(0, 0);
        _hud.Game.Host.StepSeconds(1.05);
        Assert.False(badge.IsShown);
    }
}

public class OfflineNotificationUpdaterTests
{
    private sealed class CountingView : AnvilRider.Game.Tier.INotificationView
    {
        public List<string> Calls { get; } = new();
        public void Show() => Calls.Add("show");
        public void Hide() => Calls.Add("hide");
    }

    [Fact]
    public void The_badge_is_checked_once_a_second_and_switched_only_when_the_answer_changes()
    {
        // The updater's lambda captures this variable, so setting it changes the answer the next
        // check gets.
        int hammers = 0;
        var view = new CountingView();
        var updater = new UIOfflineNotificationUpdater(() => new OfflineReward(0, hammers), view, new AnvilRider.Game.Game.GameConfigSO());

        hammers = 5;
        updater.Tick(0.6f);
        Assert.Empty(view.Calls);         // not a second yet
        // 0.6 and 0.6 make 1.2 s, so the first check happens here.
        updater.Tick(0.6f);
        Assert.Equal(new[] { "show" }, view.Calls);
        updater.Tick(1f);
        // 9 differs from 5 but is still enough for the badge, so the answer is the same and Show
        // is not called again.
        hammers = 9;
        updater.Tick(1f);
        Assert.Equal(new[] { "show" }, view.Calls);
        // Below five the answer turns; the second tick must not hide the badge twice.
        hammers = 4;
        updater.Tick(1f);
        updater.Tick(1f);
        Assert.Equal(new[] { "show", "hide" }, view.Calls);
    }
}

public sealed class OfflineRewardInPlayTests : IDisposable
{
    /// <summary>
    /// Both games of the test use this folder, which is how the second one finds the first one's
    /// save.
    /// </summary>
    private readonly string _folder = AnvilRider.Tests.Support.GameHarness.NewTempFolder();

    public void Dispose()
    {
        // A file still held open must not fail a test that has otherwise passed, so the folder is
        // then left behind.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void After_the_tutorial_ten_minutes_away_open_the_dialog_at_the_next_start_and_collecting_pays_it()
    {
        const long start = 638_700_000_000_000_000L;
        long quit;
        // The first game must be disposed before the second opens the same folder. Both get their
        // clock from the test, so the time away is exactly 600 s whatever the machine's clock
        // says.
        using (var first = new HudDriver(dataFolder: _folder, utcTicks: start))
        {
            first.Game.RunUntilBattle();
            first.Save.SetTutorialStepIndex(5);
            first.Save.SetOfflineEarningStartTicks(first.World.Clock.UtcNowTicks);
            quit = first.World.Clock.UtcNowTicks;
        }

        using var second = new HudDriver(dataFolder: _folder, utcTicks: quit + 600 * TimeSpan.TicksPerSecond);
        second.Game.RunUntilBattle();
        second.Game.Host.StepSeconds(0.5);
        var dialog = second.Component<OfflineEarningDialog>();
        Assert.True(dialog.IsVisible);
        // Ten minutes in the first band (0.9 a second), plus the few seconds played since the start.
        Assert.InRange(dialog.TotalCoins, 540, 548);
        // The few seconds played since the start are not a minute, so no hammer is added to the 9.
        Assert.Equal(9, dialog.TotalHammers);

        var coins = second.App.Resolve<ICoinsService>();
        int before = coins.Current, shown = dialog.TotalCoins;
        second.Tap(dialog.Button!.GameObject);
        Assert.InRange(coins.Current - before, shown, shown + 1);
        Assert.False(second.Component<OfflineNotificationView>().IsShown);

        // The icons come from the scene's pool and go back to it.
        var icons = new List<PriceIcon>();
        // Icons waiting in the pool are inactive and would be left out without includeInactive.
        second.World.FindComponents(icons, includeInactive: true);
        Assert.Contains(icons, icon => icon.GameObject.ActiveInHierarchy);
        second.Game.Host.StepSeconds(1.5);
        icons.Clear();
        second.World.FindComponents(icons, includeInactive: true);
        Assert.InRange(icons.Count, 10, 20);   // the pool's ten, and a few more for the second shower
        Assert.DoesNotContain(icons, icon => icon.GameObject.ActiveInHierarchy);
        Assert.Empty(second.Game.Log.Errors);
    }
}
