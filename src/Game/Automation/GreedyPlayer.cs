using System.Globalization;
using System.Text;
using AnvilRider.Game.Craft;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Installers;
using AnvilRider.Game.Inventory;
using AnvilRider.Game.Items;
using AnvilRider.Game.Level;
using AnvilRider.Game.Records;
using AnvilRider.Game.Tier;
using AnvilRider.Game.Tutorial;
using AnvilRider.Game.UI;
using AnvilRider.Game.UI.CraftPanel;
using Autofac;

namespace AnvilRider.Game.Automation;

/// <summary>One line of the pacing report: the state of the game at the end of a played hour.</summary>
public sealed record PacingSnapshot(
    int Minute, int ForgeLevel, int Zone, int SubLevel, string BestTiers, int Coins, int Hammers,
    int WavesWon, int WavesLost, int Crafts, bool Improved, int BookForged = 0, int BookTotal = 0);

/// <summary>
/// A player who takes every gain at once, through the screens alone: crafts while hammers allow,
/// keeps the better item and sells the other, buys and claims forge upgrades as soon as they can
/// be paid, and collects any reward for time away. Reads the game's state only to choose.
/// </summary>
public sealed class GreedyPlayer
{
    /// <summary>Longest wait for the craft button between two crafts.</summary>
    public const double CRAFT_READY_SECONDS = 5;

    /// <summary>How often a player out of hammers opens the reward for time away.</summary>
    public const double OFFLINE_LOOK_SECONDS = 600;

    /// <summary>A look at the opened result before choosing.</summary>
    public const double CHOICE_SETTLE_SECONDS = 0.6;

    /// <summary>Longest wait for a crafted item to be pressable after the craft.</summary>
    public const double RESULT_WAIT_SECONDS = 6;

    private readonly UiDriver _driver;
    private readonly GameApplication _app;
    private readonly List<PacingSnapshot> _hours = new();
    private readonly Dictionary<(ItemOwnerType, ItemType), ItemTier> _bestWorn = new();
    private int _lastForge;
    private int _lastZone;
    private int _wavesWon;
    private int _wavesLost;
    private LevelManager? _levels;
    private double _nextOfflineLook;
    private TutorialManager? _tutorial;
    private ICoinsService? _coins;
    private IHammersService? _hammers;
    private ITierUpgradeService? _forge;
    private IInventoryService? _inventory;
    private ICraftService? _craft;
    private ILifetimeScope? _craftScope;

    public GreedyPlayer(UiDriver driver, GameApplication app)
    {
        _driver = driver;
        _app = app;
    }

    public int Crafts { get; private set; }

    /// <summary>Played seconds at which the first forge upgrade was paid; null until then.</summary>
    public double? FirstForgeUpgradeAt { get; private set; }

    /// <summary>Played seconds at which the tutorial's last step was done; null until then.</summary>
    public double? TutorialDoneAt { get; private set; }

    /// <summary>Played seconds at which each new zone began.</summary>
    public List<double> ZoneStarts { get; } = new();

    public IReadOnlyList<PacingSnapshot> Hours => _hours;

    // Asked for at every decision: resolved once per scope, as the scope would hand out the same ones.
    private ICoinsService Coins => _coins ??= _app.ApplicationScope.Resolve<ICoinsService>();
    private IHammersService Hammers => _hammers ??= _app.ApplicationScope.Resolve<IHammersService>();
    private ITierUpgradeService Forge => _forge ??= _app.ApplicationScope.Resolve<ITierUpgradeService>();
    private IInventoryService Inventory => _inventory ??= _app.ApplicationScope.Resolve<IInventoryService>();

    private ICraftService Craft
    {
        get
        {
            var scope = _app.SceneScope!;
            if (scope != _craftScope)
            {
                _craft = scope.Resolve<ICraftService>();
                _craftScope = scope;
            }
            return _craft!;
        }
    }

    /// <summary>Plays for the given seconds of game time, noting a snapshot at every full hour.</summary>
    public void Play(double seconds)
    {
        Attach();
        _lastForge = Forge.TierLevel;
        _lastZone = Progress().Zone;
        _zoneAtSnapshot = _lastZone;
        double end = _driver.SecondsPlayed + seconds;
        double nextHour = Math.Floor(_driver.SecondsPlayed / 3600.0) * 3600.0 + 3600.0;
        while (_driver.SecondsPlayed < end)
        {
            Act();
            NoteZone();
            if (TutorialDoneAt == null && _tutorial?.StepIndex >= TutorialProgress.StepCompleted) TutorialDoneAt = _driver.SecondsPlayed;
            if (_driver.SecondsPlayed >= nextHour)
            {
                AddSnapshot((int)Math.Round(nextHour / 60.0));
                nextHour += 3600.0;
            }
        }
        // A run that ends between hours reports where it ended too.
        AddSnapshot((int)Math.Round(_driver.SecondsPlayed / 60.0));
    }

    private void AddSnapshot(int minute)
    {
        if (_hours.Count == 0 || _hours[^1].Minute != minute) _hours.Add(Snapshot(minute));
    }

    /// <summary>One decision: the first thing worth doing, or a second of watching the battle.</summary>
    public void Act()
    {
        if (_driver.CanPress(UiRoles.OFFLINE_COLLECT))
        {
            CollectOffline();
            return;
        }
        // A waiting craft covered by something else (a dialog left open, an older save's dimming): deal with that first.
        if (Craft.GetPendingCraftedItem() != null && !_driver.CanPress(UiRoles.CRAFTED_ITEM))
        {
            if (_driver.CanPress(UiRoles.LAB) || _driver.Find(UiRoles.FORGE_ACTION) != null) UseForge(Forge.IsUpgradeComplete);
            else if (_driver.CanPress(UiRoles.OFFLINE)) OpenOffline();
            else _driver.Wait(1);
            return;
        }
        var forge = Forge;
        bool claim = forge.IsUpgradeComplete;
        bool buy = !forge.IsUpgradeInProgress && !claim && Coins.Current >= forge.GetNextUpgradeCost() && forge.CanUpgradeTier();
        if ((claim || buy) && !_driver.CanPress(UiRoles.CRAFTED_ITEM) && (_driver.CanPress(UiRoles.LAB) || _driver.Find(UiRoles.FORGE_ACTION) != null))
        {
            UseForge(claim);
            return;
        }
        if (_driver.CanPress(UiRoles.CRAFTED_ITEM))
        {
            Choose();
            return;
        }
        if (CraftOnce()) return;
        // Out of hammers: look at the reward for time away now and then (the tutorial's first one carries hammers).
        if (Hammers.Current == 0 && _driver.SecondsPlayed >= _nextOfflineLook && _driver.CanPress(UiRoles.OFFLINE))
        {
            _nextOfflineLook = _driver.SecondsPlayed + OFFLINE_LOOK_SECONDS;
            OpenOffline();
            if (_driver.CanPress(UiRoles.CLOSE)) _driver.Press("close the reward for time away", UiRoles.CLOSE);
            return;
        }
        _driver.Wait(1);
    }

    /// <summary>
    /// Presses craft and keeps the better item; false when the craft button is off (no hammers). A
    /// result the tutorial's dimming covers is left waiting for <see cref="Act"/>.
    /// </summary>
    public bool CraftOnce()
    {
        if (Hammers.Current <= 0) return false;
        // The hammer of the last craft still covers the button for a moment.
        for (double waited = 0; !_driver.CanPress(UiRoles.CRAFT); waited += _driver.FrameSeconds)
        {
            if (waited > CRAFT_READY_SECONDS || Craft.GetPendingCraftedItem() != null) return false;
            _driver.Frame();
        }
        _driver.Press("craft", UiRoles.CRAFT);
        Crafts++;
        _driver.WaitUntil("craft", "the crafted item", () => _driver.Find(UiRoles.CRAFTED_ITEM) != null, 8);
        // The hammer strikes over the screen first; the tutorial's dimming may hold the result longer.
        for (double waited = 0; !_driver.CanPress(UiRoles.CRAFTED_ITEM) && waited < RESULT_WAIT_SECONDS; waited += _driver.FrameSeconds)
            _driver.Frame();
        if (_driver.CanPress(UiRoles.CRAFTED_ITEM)) Choose();
        return true;
    }

    /// <summary>Keeps the better of a crafted item that waits on screen; false when none waits or it is covered.</summary>
    public bool FinishPendingCraft()
    {
        if (!_driver.CanPress(UiRoles.CRAFTED_ITEM)) return false;
        Choose();
        return true;
    }

    /// <summary>Opens the forge dialog, presses its action (buy or claim) and closes it again.</summary>
    public void UseForge() => UseForge(Forge.IsUpgradeComplete);

    private void OpenOffline()
    {
        _driver.Press("open the reward for time away", UiRoles.OFFLINE);
        _driver.WaitUntil("open the reward for time away", "the reward dialog", () => _driver.Find(UiRoles.OFFLINE_COLLECT) != null, 3);
        _driver.Wait(0.5);
        if (_driver.CanPress(UiRoles.OFFLINE_COLLECT)) CollectOffline();
    }

    private void CollectOffline()
    {
        _driver.Press("collect the reward for time away", UiRoles.OFFLINE_COLLECT);
        _driver.Wait(1);
    }

    private void UseForge(bool claim)
    {
        string step = claim ? "claim the forge upgrade" : "buy a forge upgrade";
        int level = Forge.TierLevel;
        if (_driver.Find(UiRoles.FORGE_ACTION) == null)
        {
            _driver.Press(step, UiRoles.LAB);
            _driver.WaitUntil(step, "the forge dialog", () => _driver.Find(UiRoles.FORGE_ACTION) != null, 3);
        }
        var forge = Forge;
        bool worth = forge.IsUpgradeComplete || !forge.IsUpgradeInProgress && Coins.Current >= forge.GetNextUpgradeCost() && forge.CanUpgradeTier();
        if (worth && _driver.CanPress(UiRoles.FORGE_ACTION)) _driver.Press(step, UiRoles.FORGE_ACTION);
        if (!claim && FirstForgeUpgradeAt == null && (Forge.IsUpgradeInProgress || Forge.TierLevel > level))
            FirstForgeUpgradeAt = _driver.SecondsPlayed;
        _driver.Wait(0.5);
        if (_driver.CanPress(UiRoles.CLOSE)) _driver.Press(step, UiRoles.CLOSE);
        _driver.Wait(0.5);
    }

    private void Choose()
    {
        // Which page opened (a new slot or a choice between two) shows only once the dialog stands.
        _driver.Wait(CHOICE_SETTLE_SECONDS);
        var crafted = _driver.Find(UiRoles.CRAFTED_ITEM)!.GetComponent<CraftResultItemView>();
        bool both = _driver.CanPress(UiRoles.EQUIPPED_ITEM);
        bool equip = !both || (crafted?.IsGreenArrowShown ?? false);
        _driver.Press(equip ? "equip the crafted item" : "keep the equipped item", equip ? UiRoles.CRAFTED_ITEM : UiRoles.EQUIPPED_ITEM);
        _driver.Wait(0.4);
        if (_driver.CanPress(UiRoles.CONFIRM)) _driver.Press("confirm the choice", UiRoles.CONFIRM);
        _driver.WaitUntil("finish the craft", "the crafted item put away", () => Craft.GetPendingCraftedItem() == null && !_driver.CanPress(UiRoles.CRAFTED_ITEM), 5);
        NoteWorn();
    }

    private void Attach()
    {
        var levels = _driver.Host.World.FindComponent<LevelManager>(includeInactive: true);
        if (levels == _levels) return;
        if (_levels != null) _levels.OnWaveEnded -= OnWaveEnded;
        _levels = levels;
        if (_levels != null) _levels.OnWaveEnded += OnWaveEnded;
        _tutorial = _driver.Host.World.FindComponent<TutorialManager>(includeInactive: true);
    }

    private void OnWaveEnded(bool won)
    {
        if (won) _wavesWon++;
        else _wavesLost++;
    }

    private (int Zone, int SubLevel) Progress()
    {
        if (_levels == null) return (0, 0);
        var p = _levels.GetProgressData();
        return (p.GlobalLevel, p.ViewSubLevel);
    }

    private void NoteZone()
    {
        int zone = Progress().Zone;
        if (zone != _lastZone) ZoneStarts.Add(_driver.SecondsPlayed);
        _lastZone = zone;
    }

    // The best tier worn per slot so far; true when any slot got better.
    private bool NoteWorn()
    {
        bool better = false;
        foreach (var item in Inventory.GetAll())
        {
            var key = (item.Owner, item.Type);
            if (!_bestWorn.TryGetValue(key, out var best) || item.Tier > best)
            {
                _bestWorn[key] = item.Tier;
                better = true;
            }
        }
        return better;
    }

    private readonly Dictionary<(ItemOwnerType, ItemType), ItemTier> _wornAtSnapshot = new();
    private int _zoneAtSnapshot;
    private ForgeBookCells? _bookCells;
    private ItemDatabaseSO? _bookDatabase;

    // Improved: a forge level, a new zone or a better tier worn in any slot since the last snapshot.
    private PacingSnapshot Snapshot(int minute)
    {
        NoteWorn();
        var (zone, sub) = Progress();
        bool improved = Forge.TierLevel != _lastForge || zone != _zoneAtSnapshot;
        foreach (var pair in _bestWorn)
            if (!_wornAtSnapshot.TryGetValue(pair.Key, out var t) || t != pair.Value) improved = true;
        _wornAtSnapshot.Clear();
        foreach (var pair in _bestWorn) _wornAtSnapshot[pair.Key] = pair.Value;
        _lastForge = Forge.TierLevel;
        _zoneAtSnapshot = zone;
        var (forged, total) = BookCompletion();
        return new PacingSnapshot(minute, Forge.TierLevel, zone, sub, DescribeTiers(), Coins.Current, Hammers.Current, _wavesWon, _wavesLost, Crafts, improved,
            forged, total);
    }

    // The forge book's cells forged, of those the item database holds.
    private (int Forged, int Total) BookCompletion()
    {
        var scope = _app.SceneScope;
        if (scope == null || !scope.TryResolve<ItemDatabaseSO>(out var database)) return (0, 0);
        if (_bookCells == null || _bookDatabase != database)
        {
            _bookCells = new ForgeBookCells(database);
            _bookDatabase = database;
        }
        var book = _app.ApplicationScope.Resolve<PlayerRecordService>().Book;
        return (_bookCells.Forged(book), _bookCells.Total);
    }

    private string DescribeTiers()
    {
        var text = new StringBuilder();
        foreach (var pair in _bestWorn.OrderBy(p => p.Key.Item1).ThenBy(p => p.Key.Item2))
        {
            if (text.Length > 0) text.Append(' ');
            text.Append(pair.Key.Item1).Append('/').Append(pair.Key.Item2).Append(":T").Append((int)pair.Value + 1);
        }
        return text.Length == 0 ? "-" : text.ToString();
    }

    /// <summary>The report as printed: a header, then one line per hour.</summary>
    public string Report()
    {
        var text = new StringBuilder();
        text.AppendLine("time  forge  zone  sub  coins  hammers  won  lost  crafts  improved          book  best tier worn per slot");
        foreach (var h in _hours)
            text.AppendLine(string.Format(CultureInfo.InvariantCulture, "{0,4}  {1,5}  {2,4}  {3,3}  {4,5}  {5,7}  {6,3}  {7,4}  {8,6}  {9,8}  {10,12}  {11}",
                $"{h.Minute / 60}:{h.Minute % 60:00}", h.ForgeLevel, h.Zone, h.SubLevel, h.Coins, h.Hammers, h.WavesWon, h.WavesLost, h.Crafts, h.Improved ? "yes" : "NO",
                BookFigure(h), h.BestTiers));
        text.Append("tutorial done: ").AppendLine(TutorialDoneAt is double t ? Minutes(t) : "not yet");
        text.Append("first forge upgrade bought: ").AppendLine(FirstForgeUpgradeAt is double f ? Minutes(f) : "never");
        text.Append("new zones began at: ").AppendLine(ZoneStarts.Count == 0 ? "none" : string.Join(", ", ZoneStarts.Select(Minutes)));
        return text.ToString();
    }

    /// <summary>The book's completion as "forged/total pp%", or "-" before the item database is known.</summary>
    public static string BookFigure(PacingSnapshot h) =>
        h.BookTotal <= 0 ? "-" : string.Format(CultureInfo.InvariantCulture, "{0}/{1} {2}%", h.BookForged, h.BookTotal, h.BookForged * 100 / h.BookTotal);

    private static string Minutes(double seconds) => string.Format(CultureInfo.InvariantCulture, "{0:0.0} min", seconds / 60.0);
}
