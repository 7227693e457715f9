using System.Diagnostics;
using System.IO.Compression;
using AnvilRider.App;
using AnvilRider.Game.Automation;
using AnvilRider.Game.Save;
using AnvilRider.Game.Tutorial;
using AnvilRider.Game.UI;
using AnvilRider.Game.UI.CraftPanel;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Storage;
using Xunit.Abstractions;

namespace AnvilRider.Tests.App.Desktop;

/// <summary>
/// The play-through in the real window, clicked through the system's pointer (xdotool) at the places
/// the running game lists for its pressable buttons: a new game through the tutorial, crafts until
/// the hammers run out, an hour away (the save's clock moved back between two runs), the reward for
/// it, a forge upgrade bought, waited for and claimed, then a restart that must resume all of it. A
/// screenshot after every step, and every step must change the screen where it should.
/// </summary>
[Collection(DesktopCollection.NAME)]
public sealed class WindowPlayThroughTests
{
    /// <summary>Where the screenshots go: the folder this variable names (run-tests.sh sets it), else a temporary one.</summary>
    public const string SHOTS_VARIABLE = "ANVIL_PLAYTHROUGH_SHOTS";
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan StepLimit = TimeSpan.FromSeconds(15);
    private static readonly TimeSpan QuitLimit = TimeSpan.FromSeconds(15);
    private const int MAX_CRAFTS = 40;
    private static readonly TimeSpan CardPress = TimeSpan.FromMilliseconds(150);

    private readonly DesktopSession _session;
    private readonly ITestOutputHelper _output;
    private int _shot;
    private int _choices;
    private int _runs;
    private readonly List<WindowPlayer> _players = new();

    public WindowPlayThroughTests(DesktopSession session, ITestOutputHelper output)
    {
        _session = session;
        _output = output;
    }

    private void Say(string line) => DesktopReport.Say(_output, nameof(WindowPlayThroughTests), line);

    [SkippableFact]
    public void A_new_game_through_the_tutorial_the_crafts_the_reward_for_time_away_and_the_forge_then_a_restart_resumes_it()
    {
        Skip.If(_session.Unavailable != null, $"No desktop to click on: {_session.Unavailable}.");
        string shots = Environment.GetEnvironmentVariable(SHOTS_VARIABLE) is { Length: > 0 } named ? named : Path.Combine(Path.GetTempPath(), "anvil-rider-playthrough-shots");
        Directory.CreateDirectory(shots);
        foreach (var old in Directory.GetFiles(shots, "*.png")) File.Delete(old);
        Say($"screenshots in {shots}");
        using var data = new TempFolder();
        string map = Path.Combine(data.Path, "ui-map.json");
        var clock = Stopwatch.StartNew();

        // A new game: the tutorial's craft and equip, crafts until the hammers run out, the lab.
        using (var game = Start(data.Path, map, shots, "new game", out var player))
        {
            Assert.Equal(new[] { UiRoles.CRAFT }, player.Map.Elements.Select(e => e.Role));
            player.Press("tutorial: craft", UiRoles.CRAFT, "the crafted item", m => m.Has(UiRoles.CRAFTED_ITEM), WindowPlayer.Appeared(UiRoles.CRAFTED_ITEM), StepLimit);
            player.Press("tutorial: equip", UiRoles.CRAFTED_ITEM, "the result put away", m => !m.Has(UiRoles.CRAFTED_ITEM), WindowPlayer.Pressed, StepLimit);

            int crafts = 1;
            while (true)
            {
                var now = player.WaitUntil("craft", "the craft button, a crafted item or the lab", m => m.Has(UiRoles.CRAFT) || m.Has(UiRoles.CRAFTED_ITEM) || m.Has(UiRoles.LAB), StepLimit);
                if (now.Has(UiRoles.LAB))
                {
                    // The tutorial's dimming lies over the craft panel and lets only the lab through.
                    Say($"out of hammers: {now.WhyNot(UiRoles.CRAFT)}");
                    Assert.StartsWith("the 'Craft' button ('CraftButton') is covered by ", now.WhyNot(UiRoles.CRAFT));
                    break;
                }
                if (now.Has(UiRoles.CRAFTED_ITEM))
                {
                    Choose(game, player, $"craft {crafts}");
                    continue;
                }
                Assert.True(++crafts <= MAX_CRAFTS, $"After {MAX_CRAFTS} crafts the hammers had not run out.");
                // The last hammer's result is chosen first; only then does the tutorial dim for the lab.
                player.Press($"craft {crafts}", UiRoles.CRAFT, "the crafted item or the lab", m => m.Has(UiRoles.CRAFTED_ITEM) || m.Has(UiRoles.LAB), WindowPlayer.Appeared(UiRoles.CRAFTED_ITEM), StepLimit);
            }
            Say($"{crafts} crafts before the hammers ran out");
            Assert.True(crafts > 2, $"Only {crafts} crafts were made before the lab was shown.");

            player.Press("tutorial: lab", UiRoles.LAB, "the forge dialog", m => m.Has(UiRoles.CLOSE), WindowPlayer.Middle, StepLimit);
            player.Press("tutorial: close the forge", UiRoles.CLOSE, "the forge dialog closed", m => !m.Has(UiRoles.CLOSE), WindowPlayer.Middle, StepLimit);
            Quit(game, "quit for an hour");
        }
        var left = ReadSave(data.Path);
        Assert.Equal(TutorialProgress.StepOfflineDialog, left.TutorialStepIndex);
        Assert.Equal(0, left.Hammers);
        Assert.NotEmpty(left.Inventory);

        // An hour away: the save's clock stamps move back as if the quit had been an hour ago.
        var hour = TimeSpan.FromHours(1).Ticks;
        WriteSave(data.Path, s =>
        {
            s.LastPlayTimeTicks -= hour;
            s.OfflineEarningStartTicks -= hour;
        });

        using (var game = Start(data.Path, map, shots, "back after an hour", out var player))
        {
            var now = player.WaitUntil("the reward for time away", "the reward's collect button or the reward button",
                m => m.Has(UiRoles.OFFLINE_COLLECT) || m.Has(UiRoles.OFFLINE), StepLimit);
            if (!now.Has(UiRoles.OFFLINE_COLLECT))
                player.Press("tutorial: open the reward", UiRoles.OFFLINE, "the reward dialog", m => m.Has(UiRoles.OFFLINE_COLLECT), WindowPlayer.Appeared(UiRoles.OFFLINE_COLLECT), StepLimit);
            player.Press("tutorial: collect the reward", UiRoles.OFFLINE_COLLECT, "the reward dialog closed", m => !m.Has(UiRoles.OFFLINE_COLLECT), WindowPlayer.Middle, StepLimit);
            // The craft left waiting under the dimming at the quit came back as its sale; one still on screen is finished first.
            now = player.WaitUntil("after the reward", "the lab button or the crafted item", m => m.Has(UiRoles.CRAFTED_ITEM) || m.Has(UiRoles.LAB) && m.Has(UiRoles.CRAFT), StepLimit);
            if (now.Has(UiRoles.CRAFTED_ITEM)) Choose(game, player, "the held-back craft");

            player.Press("open the forge", UiRoles.LAB, "the forge dialog", m => m.Has(UiRoles.CLOSE), WindowPlayer.Middle, StepLimit);
            player.WaitFor("buy a forge upgrade", UiRoles.FORGE_ACTION, StepLimit);
            // While the upgrade runs the dialog shows its timer in place of the action.
            player.Press("buy a forge upgrade", UiRoles.FORGE_ACTION, "the upgrade running", m => !m.Has(UiRoles.FORGE_ACTION), WindowPlayer.Pressed, StepLimit);
            // Real time, as long as the shipped tuning says (a minute when this was written), and a margin.
            float seconds = AnvilRider.Tests.Game.Data.ShippedAssets.Load().Get<AnvilRider.Game.Tier.TierUpgradeSO>("TierUpgrade").GetDuration(1);
            var waited = Stopwatch.StartNew();
            var claim = player.WaitFor("wait for the forge", UiRoles.FORGE_ACTION, TimeSpan.FromSeconds(seconds + 60));
            // The switched-off button under the timer turns into the claim.
            player.ShotOfChange("the upgrade finished", claim.Rect, StepLimit);
            Say($"the forge upgrade of {seconds:0} s finished after {waited.Elapsed.TotalSeconds:0} s of waiting with the dialog open");
            // The claim may leave the action pressable (the next level's price can be paid): the
            // dialog's text and chances change instead.
            player.Press("claim the forge upgrade", UiRoles.FORGE_ACTION, "the claimed level shown", null, WindowPlayer.Middle, StepLimit, share: 0.02, stillScreen: true);
            player.Press("close the forge", UiRoles.CLOSE, "the forge dialog closed", m => !m.Has(UiRoles.CLOSE), WindowPlayer.Middle, StepLimit);
            Quit(game, "quit");
        }
        var atQuit = ReadSave(data.Path);
        Say($"at the quit: {Describe(atQuit)}");
        Assert.Equal(2, atQuit.TierLevel);
        Assert.False(atQuit.IsTierUpgradeInProgress);
        Assert.Equal(TutorialProgress.StepCompleted, atQuit.TutorialStepIndex);
        Assert.True(atQuit.Hammers >= TutorialManager.OFFLINE_TUTORIAL_HAMMER_BONUS, $"The reward with the tutorial's bonus paid {atQuit.Hammers} hammers.");
        Assert.True(atQuit.Coins > left.Coins, $"The reward's coins did not pay the forge: {left.Coins} coins before the hour away, {atQuit.Coins} after the upgrade.");

        // The restart: the battle with the lab button and no tutorial, and the same game in its save.
        using (var game = Start(data.Path, map, shots, "restart", out var player))
        {
            player.WaitUntil("restart", "the craft and lab buttons without the tutorial", m => m.Has(UiRoles.CRAFT) && m.Has(UiRoles.LAB), StepLimit);
            // A button that is not there fails the step by name, saying why.
            var missing = Assert.Throws<PlayStepException>(() => player.WaitFor("look for a claim that is not there", UiRoles.FORGE_ACTION, TimeSpan.FromSeconds(1)));
            Assert.StartsWith("Step 'look for a claim that is not there': waited 1 s for a 'ForgeAction' button that could be pressed: no 'ForgeAction' button is on screen; on screen: ", missing.Message);
            Quit(game, "quit after the restart");
            Assert.DoesNotContain(" ERROR ", game.LogText());
        }
        var resumed = ReadSave(data.Path);
        Say($"after the restart: {Describe(resumed)}");
        Assert.Equal(Describe(atQuit), Describe(resumed));
        var shapes = _players.SelectMany(p => p.PressesByShape).GroupBy(p => p.Key).ToDictionary(g => g.Key, g => g.Sum(p => p.Value));
        Say($"presses: {string.Join(", ", shapes.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Value} {p.Key}"))}");
        foreach (var kind in new[] { "held", "double", "dragged", "instant" })
            Assert.True(shapes.GetValueOrDefault(kind) > 0, $"No press of the kind '{kind}' in the play-through.");
        Say($"the play-through took {clock.Elapsed.TotalSeconds:0} s");
    }

    private GameWindow Start(string folder, string map, string shots, string step, out WindowPlayer player)
    {
        File.Delete(map);
        var game = new GameWindow(_session, folder, map);
        try
        {
            if (!DesktopSession.WaitUntil(() => game.LogText().Contains(LoadingScreen.BATTLE_BEGINS_MESSAGE), StartLimit))
                throw new PlayStepException(step, "the battle never began. " + game.LogText());
            // Each run of the window presses in its own drawn ways, the same ones every time the test runs.
            player = new WindowPlayer(_session, game, map, shots, () => ++_shot, Say, seed: ++_runs);
            _players.Add(player);
            player.WaitUntil(step, "a button that could be pressed", m => m.Elements.Count > 0, StepLimit);
            player.Settle();
            player.Shot(step);
            // The picture, not only the map: most of the window shows the game.
            var g = game.Geometry();
            var screen = _session.Screenshot();
            int drawn = 0;
            for (int y = Math.Max(0, g.Y); y < Math.Min(screen.Height, g.Y + g.Height); y++)
                for (int x = Math.Max(0, g.X); x < Math.Min(screen.Width, g.X + g.Width); x++)
                    if (screen.At(x, y) != 0) drawn++;
            Say($"{step}: the battle began; {drawn} of {g.Width * g.Height} window pixels drawn; on screen: {player.Map.Describe()}");
            if (drawn < g.Width * g.Height / 2) throw new PlayStepException(step, $"the window shows little of the game: {drawn} of {g.Width * g.Height} pixels drawn.");
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    // A new slot takes the crafted item; a choice between two alternates keeping and equipping, and a
    // weaker item's question is answered yes. Each card is pressed for 150 ms, as a hand presses, and
    // the game must then have chosen that card: the item worn in the slot tells which.
    private static int Count(string text, string what)
    {
        int n = 0;
        for (int at = text.IndexOf(what, StringComparison.Ordinal); at >= 0; at = text.IndexOf(what, at + what.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    private void Choose(GameWindow game, WindowPlayer player, string step)
    {
        var map = player.Settle();
        bool both = map.Has(UiRoles.EQUIPPED_ITEM);
        bool equip = !both || _choices++ % 2 == 0;
        string role = equip ? UiRoles.CRAFTED_ITEM : UiRoles.EQUIPPED_ITEM;
        string what = equip ? "equip the crafted item" : "keep the equipped item";
        string chosen = equip ? CraftPanelPresenter.CHOSE_NEW : CraftPanelPresenter.CHOSE_EQUIPPED;
        int before = Count(game.LogText(), CraftPanelPresenter.CHOSE_NEW) + Count(game.LogText(), CraftPanelPresenter.CHOSE_EQUIPPED);
        int beforeSame = Count(game.LogText(), chosen);
        map = player.Press($"{step}: {what}", role, "the question or the result put away", m => m.Has(UiRoles.CONFIRM) || !m.Has(UiRoles.CRAFTED_ITEM), WindowPlayer.Pressed, StepLimit,
            hold: CardPress);
        if (map.Has(UiRoles.CONFIRM))
            player.Press($"{step}: confirm", UiRoles.CONFIRM, "the result put away", m => !m.Has(UiRoles.CONFIRM) && !m.Has(UiRoles.CRAFTED_ITEM), WindowPlayer.Middle, StepLimit);
        // The press chose the card it was on, once.
        string log = game.LogText();
        Assert.True(Count(log, chosen) == beforeSame + 1 && Count(log, CraftPanelPresenter.CHOSE_NEW) + Count(log, CraftPanelPresenter.CHOSE_EQUIPPED) == before + 1,
            $"Step '{step}: {what}': the 150 ms press on '{role}' did not choose that card once; the log's choices: {string.Join(" | ", log.Split('\n').Where(l => l.Contains("[Craft] Chosen")).TakeLast(3))}");
    }

    private void Quit(GameWindow game, string step)
    {
        _session.Run("kill", "-TERM", game.Process.Id.ToString());
        if (!game.Process.WaitForExit((int)QuitLimit.TotalMilliseconds))
            throw new PlayStepException(step, "the game did not end on SIGTERM. " + game.LogText());
        Assert.True(game.Process.ExitCode == Program.EXIT_OK, $"Step '{step}': the game ended with {game.Process.ExitCode}. " + game.LogText());
        Say($"{step}: SIGTERM, exit {game.Process.ExitCode}");
    }

    private static SaveData ReadSave(string folder)
    {
        var store = new StoredSettings(new DataFolder(folder), new CapturingLog());
        Assert.True(store.HasKey(SaveService.SAVE_KEY), "The quit left no save.");
        return SaveDataJson.Read(store.GetString(SaveService.SAVE_KEY));
    }

    private static void WriteSave(string folder, Action<SaveData> change)
    {
        var store = new StoredSettings(new DataFolder(folder), new CapturingLog());
        var save = SaveDataJson.Read(store.GetString(SaveService.SAVE_KEY));
        change(save);
        store.SetString(SaveService.SAVE_KEY, SaveDataJson.Write(save));
        store.Save();
    }

    /// <summary>What a restart must bring back: wallets, forge, worn items, tutorial step and level progress.</summary>
    private static string Describe(SaveData s)
    {
        var worn = s.Inventory.Select(i => $"{i.Owner}/{i.Type}/{i.Tier}/{i.Variant}/{i.Level}").OrderBy(x => x, StringComparer.Ordinal);
        return $"coins {s.Coins}, hammers {s.Hammers}, forge {s.TierLevel} running {s.IsTierUpgradeInProgress}, tutorial step {s.TutorialStepIndex}, " +
               $"level {s.LevelIdForConfigs}/{s.ViewSubLevel}/{s.TotalSubLevel}/{s.GlobalLevel} wave {s.CurrentWaveIndex}, worn [{string.Join(", ", worn)}]";
    }
}

/// <summary>A part of a screen as an 8-bit RGB PNG.</summary>
public static class PngWriter
{
    private static readonly uint[] Crc = MakeCrcTable();

    public static void Write(string path, ScreenImage screen, int x0, int y0, int width, int height)
    {
        x0 = Math.Max(0, x0);
        y0 = Math.Max(0, y0);
        width = Math.Min(width, screen.Width - x0);
        height = Math.Min(height, screen.Height - y0);
        var raw = new byte[(width * 3 + 1) * height];
        int i = 0;
        for (int y = 0; y < height; y++)
        {
            raw[i++] = 0;
            for (int x = 0; x < width; x++)
            {
                uint c = screen.At(x0 + x, y0 + y);
                raw[i++] = (byte)(c >> 16);
                raw[i++] = (byte)(c >> 8);
                raw[i++] = (byte)c;
            }
        }
        using var file = File.Create(path);
        file.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        BigEndian(header, 0, (uint)width);
        BigEndian(header, 4, (uint)height);
        header[8] = 8;
        header[9] = 2;
        Chunk(file, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
            Chunk(file, "IDAT", packed.ToArray());
        }
        Chunk(file, "IEND", Array.Empty<byte>());
    }

    private static void Chunk(Stream output, string type, byte[] data)
    {
        var head = new byte[8];
        BigEndian(head, 0, (uint)data.Length);
        for (int k = 0; k < 4; k++) head[4 + k] = (byte)type[k];
        output.Write(head);
        output.Write(data);
        uint crc = 0xFFFFFFFF;
        for (int k = 4; k < 8; k++) crc = Crc[(crc ^ head[k]) & 0xFF] ^ (crc >> 8);
        foreach (byte b in data) crc = Crc[(crc ^ b) & 0xFF] ^ (crc >> 8);
        var tail = new byte[4];
        BigEndian(tail, 0, crc ^ 0xFFFFFFFF);
        output.Write(tail);
    }

    private static void BigEndian(byte[] buffer, int at, uint value)
    {
        buffer[at] = (byte)(value >> 24);
        buffer[at + 1] = (byte)(value >> 16);
        buffer[at + 2] = (byte)(value >> 8);
        buffer[at + 3] = (byte)value;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
