/*
 * Checks the battle strip that shows the waves of a level as dots joined by lines, with a label
 * for zone and sub-level. WaveProgressTests puts AnnouncingLevelManager into the scene scope, so a
 * test decides when progress is announced, and Describe turns the resulting view into a short
 * string to compare. WaveStripInTheGameTests leaves the game's own level manager in place and
 * drives it through OnWaveCompleted. In both classes time moves only when the host is stepped, so
 * animations can be caught halfway.
 */
using System.Numerics;
using System.Text;
using AnvilRider.Game.Game;
using AnvilRider.Game.Level;
using AnvilRider.Game.Managers;
using AnvilRider.Game.UI;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.UI;

/// <summary>A level manager whose progress the test announces.</summary>
public sealed class AnnouncingLevelManager : ILevelManager
{
    public event LevelProgressChanged? OnProgressChanged;

    /// <summary>
    /// Raises the event synchronously, so the view can be inspected right after the call, before
    /// another frame runs.
    /// </summary>
    public void Announce(int globalLevel, LevelConfigSO? level, int viewSubLevel, int waveIndex) =>
        OnProgressChanged?.Invoke(globalLevel, level, viewSubLevel, waveIndex);

    public int TotalSubLevel => 0;
    public void StartCombatPhase() { }
    public void OnWaveCompleted(bool isVictory) { }
    public void SetLoadedProgress(int levelIdForConfigs, int viewSubLevel, int totalSubLevel, int globalLevel, int currentWaveIndex) { }
    /// <summary>
    /// Reports global level 1 and wave 0 whatever has been announced; announced values travel only
    /// through the event.
    /// </summary>
    public (int LevelIdForConfigs, int ViewSubLevel, int TotalSubLevel, int GlobalLevel, int CurrentWaveIndex) GetProgressData() => (0, 0, 0, 1, 0);
    public void OnGameSceneReady() { }
}

public sealed class WaveProgressTests : IDisposable
{
    private readonly AnnouncingLevelManager _levels = new();
    private readonly GameHarness _game;

    public WaveProgressTests()
    {
        // The instance is registered as ILevelManager in the scene scope, so the strip listens to
        // the same object the tests announce on. The three frames that follow let the scene come
        // up before a test begins.
        _game = new GameHarness(o => o with { ConfigureSceneScope = b => b.RegisterInstance(_levels).As<ILevelManager>() });
        _game.Host.StepFrames(3);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up anew at each use, and found even when its object is inactive.
    /// </summary>
    private BattleWaveProgressView View => _game.Host.World.FindComponent<BattleWaveProgressView>(includeInactive: true)!;

    /// <summary>
    /// Only the number of waves matters here, so each one is a default WaveConfig.
    /// </summary>
    private static LevelConfigSO Level(int waves) => new() { LevelId = 1, Waves = Enumerable.Range(0, waves).Select(_ => new WaveConfig()).ToArray() };

    /// <summary>Dots as c(ompleted), C(urrent), f(uture); then each line as 0 (empty), 1 (full) or ~ (filling).</summary>
    private string Describe(int waves)
    {
        var view = View;
        // Any count other than 2 reads the three-dot set, so callers pass 2 or 3.
        var points = waves == 2 ? view.Points2 : view.Points3;
        var lines = waves == 2 ? view.Lines2 : view.Lines3;
        var text = new StringBuilder();
        foreach (var point in points)
        {
            // The three markers of a dot exclude one another. Counting them catches a dot that
            // shows two at once or none, which the letter alone would hide.
            int shown = (point.Completed!.ActiveSelf ? 1 : 0) + (point.Current!.ActiveSelf ? 1 : 0) + (point.Future!.ActiveSelf ? 1 : 0);
            Assert.Equal(1, shown);
            text.Append(point.Completed.ActiveSelf ? 'c' : point.Current.ActiveSelf ? 'C' : 'f');
        }
        text.Append('|');
        // IsFilling is tested first, so a moving line reads as ~ whatever its fill. A line that
        // rests partly filled gives '?', which matches no expected string.
        foreach (var line in lines) text.Append(line.IsFilling ? '~' : line.Fill switch { 0f => '0', 1f => '1', _ => '?' });
        return text.ToString();
    }

    [Theory]
    // waves, wave indices announced in turn, the strip right after the last one, and 0.3 s later
    [InlineData(3, "0", "Cff|00", "Cff|00")]
    [InlineData(3, "01", "cCf|~0", "cCf|10")]     // a win: the line to the new dot fills
    [InlineData(3, "012", "ccC|1~", "ccC|11")]    // the line before is full at once
    [InlineData(3, "0120", "Cff|00", "Cff|00")]   // a defeat at the last wave restarts the level
    [InlineData(3, "0122", "ccC|11", "ccC|11")]   // the same wave again neither animates nor empties its line
    [InlineData(3, "011", "cCf|10", "cCf|10")]
    [InlineData(2, "0", "Cf|0", "Cf|0")]
    [InlineData(2, "01", "cC|~", "cC|1")]
    [InlineData(2, "010", "Cf|0", "Cf|0")]        // a defeat
    public void The_dots_and_lines_follow_the_wave(int waves, string announced, string right, string settled)
    {
        // One level object serves all announcements of a case, so a change in the strip comes from
        // the wave index and not from a new level.
        var level = Level(waves);
        foreach (char wave in announced)
        {
            // The pause comes before each announcement, so the previous line has finished filling,
            // while nothing is stepped after the last one. For "012" the strip then reads
            // "ccC|1~": the first line is full, the second has just begun, and 0.3 s later it is
            // full too.
            _game.Host.StepSeconds(0.3);
            // Subtracting '0' turns the digit character into its number, so '2' becomes wave index
            // 2.
            _levels.Announce(1, level, 1, wave - '0');
        }
        Assert.Equal(right, Describe(waves));
        _game.Host.StepSeconds(0.3);
        Assert.Equal(settled, Describe(waves));
        Assert.Equal(waves == 2, View.Waves2Layout!.ActiveSelf);
        Assert.Equal(waves == 3, View.Waves3Layout!.ActiveSelf);
    }

    [Fact]
    public void The_new_dot_bounces_when_its_line_has_filled_and_the_label_names_the_zone()
    {
        var config = _game.App.ApplicationScope.Resolve<GameConfigSO>();
        var level = Level(3);
        Assert.False(View.Strip!.ActiveSelf);   // nothing to show before the first progress

        _levels.Announce(7, level, 3, 0);
        Assert.True(View.Strip.ActiveSelf);
        Assert.Equal($"{config.ZoneNames[1]}  3/10", View.BattleText!.Text);

        // Same level, next wave: this is the step that starts the line animation, and the dot at
        // index 1 is the one it leads to.
        _levels.Announce(7, level, 3, 1);
        var dot = View.Points3[1].Transform;
        _game.Host.StepSeconds(0.15);            // the line is still filling
        Assert.Equal(Vector3.One, dot.LocalScale);
        _game.Host.StepSeconds(0.12);            // filled; the punch runs for 0.2 s
        Assert.NotEqual(Vector3.One, dot.LocalScale);
        // This reaches 0.57 s. A punch that began before 0.27 s and lasts 0.2 s is over by 0.47 s,
        // and the dot must be back at exactly its normal size.
        _game.Host.StepSeconds(0.3);
        Assert.Equal(Vector3.One, dot.LocalScale);
    }

    /// <summary>
    /// With two names, level 3 gives index 0 and level 2 gives index 1, which fits (globalLevel -
    /// 1) modulo the number of names. An empty list has nothing to divide by and yields an empty
    /// name, so the label starts with its two spaces.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Meadow", "Desert" }, 3, 7, "Meadow  7/10")]   // zone names repeat
    [InlineData(new[] { "Meadow", "Desert" }, 2, 10, "Desert  10/10")]
    [InlineData(new string[0], 3, 7, "  7/10")]
    public void The_label_is_the_zone_name_two_spaces_and_the_sub_level_out_of_ten(string[] zones, int globalLevel, int subLevel, string expected) =>
        Assert.Equal(expected, BattleWaveProgressPresenter.BattleLabel(new GameConfigSO { ZoneNames = zones }, globalLevel, subLevel));
}

/// <summary>
/// Covers the path from the game's own level manager to the strip, which the announced progress
/// above bypasses.
/// </summary>
public class WaveStripInTheGameTests
{
    [Fact]
    public void The_strip_shows_the_first_zone_and_the_waves_of_the_first_level_of_a_new_game()
    {
        using var game = new GameHarness();
        game.Host.StepFrames(3);
        var view = game.Host.World.FindComponent<BattleWaveProgressView>(includeInactive: true)!;
        var levels = game.App.SceneScope!.Resolve<ILevelManager>();
        var config = game.App.ApplicationScope.Resolve<GameConfigSO>();

        var (levelId, sub, _, global, wave) = levels.GetProgressData();
        // Single also demands that exactly one level config carries this id.
        var level = game.App.Assets.All<LevelConfigSO>().Single(l => l.LevelId == levelId);
        Assert.True(view.Strip!.ActiveSelf);
        Assert.Equal($"{config.ZoneNames[0]}  {sub}/10", view.BattleText!.Text);
        Assert.Equal((1, 0), (global, wave));
        // The layout depends on how many waves the shipped first level has, so the test reads the
        // count instead of fixing it.
        var points = level.Waves.Count == 2 ? view.Points2 : view.Points3;
        Assert.True(points[0].Current!.ActiveSelf);
        Assert.Equal(level.Waves.Count == 3, view.Waves3Layout!.ActiveSelf);
    }

    [Fact]
    public void A_won_wave_moves_the_current_dot_and_a_lost_one_empties_the_line_again_with_the_black_cover()
    {
        using var game = new GameHarness();
        game.RunUntilBattle();
        var view = game.Host.World.FindComponent<BattleWaveProgressView>(includeInactive: true)!;
        var levels = game.App.SceneScope!.Resolve<ILevelManager>();
        var hud = game.Host.World.FindComponent<UIManager>()!;

        levels.OnWaveCompleted(true);
        // Long enough for the line to the new dot to fill, so its fill can be compared with
        // exactly 1.
        game.Host.StepSeconds(0.3);
        // Chosen once, while the level is known to be on screen; the same dots and lines are
        // checked again after the defeat.
        var lines = view.Waves2Layout!.ActiveSelf ? view.Lines2 : view.Lines3;
        var points = view.Waves2Layout.ActiveSelf ? view.Points2 : view.Points3;
        Assert.Equal(1, levels.GetProgressData().CurrentWaveIndex);
        Assert.True(points[0].Completed!.ActiveSelf);
        Assert.True(points[1].Current!.ActiveSelf);
        Assert.Equal(1f, lines[0].Fill);

        game.Host.StepSeconds(1);
        levels.OnWaveCompleted(false);
        // A defeat plays out over time: one second after it the black cover is up, and three
        // seconds after it the cover is gone and the level is back at wave 0.
        game.Host.StepSeconds(1);
        Assert.True(hud.BattleBlackImage!.GameObject.ActiveSelf);
        game.Host.StepSeconds(2);
        Assert.Equal(0, levels.GetProgressData().CurrentWaveIndex);
        Assert.True(points[0].Current!.ActiveSelf);
        Assert.All(lines, line => Assert.Equal(0f, line.Fill));
        Assert.False(hud.BattleBlackImage.GameObject.ActiveSelf);
    }
}
