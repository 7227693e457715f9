/*
 * Checks the big titles of a battle (zone name, boss wave, lost wave) for their text, timing, and
 * place on screen, using a complete game. Start can write a save first so that a test begins at a
 * chosen level, wave and zone; it also fills the _game field that Announcer reads and Dispose
 * closes. The tests then step the clock and compare what the announcer shows at given moments. The
 * last one goes frame by frame and uses ScreenRect to compare the title's rectangle with the
 * health bar's.
 */
using System.Numerics;
using AnvilRider.Game.Effects;
using AnvilRider.Game.Save;
using AnvilRider.Game.Settings;
using AnvilRider.Game.UI;
using AnvilRider.Game.Units;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Raylib;
using AnvilRider.Platform.Rendering;
using AnvilRider.Platform.Storage;
using AnvilRider.Platform.UI;
using AnvilRider.Tests.Game.Data;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.UI;

/// <summary>The battle's moments in the real composition: a zone's name, a boss wave, a lost wave.</summary>
public sealed class BattleAnnouncerTests : IDisposable
{
    private GameHarness? _game;

    public void Dispose() => _game?.Dispose();

    /// <summary>
    /// Level 0 means a new game: no save is written and the other arguments have no effect. The
    /// wave counts from 0, so 2 is the third wave, while zone and subLevel count from 1.
    /// </summary>
    private GameHarness Start(int level = 0, int wave = 0, int zone = 1, int subLevel = 1)
    {
        string folder = GameHarness.NewTempFolder();
        if (level > 0)
        {
            // Writes the save through the game's own storage, key and JSON writer, so the game
            // loads it like one of its own. It must be saved before the harness below opens the
            // folder. TotalSubLevel is one less than the level: level 5 gives 4.
            var settings = new StoredSettings(new DataFolder(folder), new CapturingLog());
            settings.SetString(SaveService.SAVE_KEY, SaveDataJson.Write(new SaveData
            {
                LevelIdForConfigs = level, ViewSubLevel = subLevel, TotalSubLevel = level - 1, GlobalLevel = zone, CurrentWaveIndex = wave,
            }));
            settings.Save();
        }
        _game = new GameHarness(dataFolder: folder);
        return _game;
    }

    /// <summary>
    /// Looked up again on every use, and valid only after Start has set the game.
    /// </summary>
    private BattleAnnouncer Announcer => _game!.Host.World.FindComponent<BattleAnnouncer>()!;

    [Fact]
    public void A_new_game_names_its_zone_when_the_battle_begins_and_the_title_goes_again()
    {
        var game = Start();
        // Not over the loading screen: the battle begins 3 s after the first frame.
        game.Host.StepSeconds(2.5);
        Assert.Null(Announcer.ShownTitle);
        // Now 3.7 s in, shortly after the battle's start at 3 s. The next check, at 6.7 s, expects
        // the title gone.
        game.Host.StepSeconds(1.2);
        Assert.Equal(("Zone 1", "Green Meadow"), Announcer.ShownTitle);
        game.Host.StepSeconds(3.0);
        Assert.Null(Announcer.ShownTitle);
        Assert.False(Announcer.Title!.Root.ActiveSelf);
    }

    [Theory]
    [InlineData(2, "Sandy Desert")]
    [InlineData(5, "Misty Swamp")]
    public void A_zone_s_first_level_is_announced_with_that_zone_s_name(int zone, string name)
    {
        // Level 1 with the default subLevel of 1 is the start of a zone, which is what makes the
        // zone's name due.
        var game = Start(level: 1, zone: zone);
        game.RunUntilBattle();
        game.Host.StepSeconds(0.5);
        Assert.Equal(($"Zone {zone}", name), Announcer.ShownTitle);
    }

    [Fact]
    public void A_game_restored_in_the_middle_of_a_zone_is_not_announced_but_its_boss_wave_is()
    {
        // Level 5's third wave is the ogre.
        var game = Start(level: 5, wave: 2, subLevel: 5);
        game.RunUntilBattle();
        game.Host.StepSeconds(0.5);
        // Confirms that the restored wave really holds a boss, so the title below is shown for the
        // right reason.
        Assert.Contains(game.App.SceneScope!.Resolve<AnvilRider.Game.TrackerServices.IEnemyTrackerService>().GetEnemies(), e => e.Config.IsBoss);
        Assert.Equal((BattleAnnouncer.BOSS_CAPTION, BattleAnnouncer.BOSS_TEXT), Announcer.ShownTitle);
    }

    [Fact]
    public void Winning_a_zone_s_tenth_level_brings_the_next_zone_s_mood_and_its_name_at_its_first_battle()
    {
        // The tenth level of zone 1, at its boss wave: winning it begins zone 2.
        var game = Start(level: 10, wave: 2, zone: 1, subLevel: 10);
        game.RunUntilBattle();
        var look = game.Host.World.Look;
        // Read before the win, to show at the end that the fog really changed and did not match
        // zone 2 from the start.
        var meadowFog = look.FogColor;
        var enemies = game.App.SceneScope!.Resolve<AnvilRider.Game.TrackerServices.IEnemyTrackerService>();
        // At most 40 rounds of half a second, so 20 s of play, for the wave to be cleared and the
        // next battle to begin.
        for (int i = 0; i < 40 && Announcer.ShownTitle is not { Caption: "Zone 2" }; i++)
        {
            // ToList takes a snapshot, because a kill can change the tracked enemies during the
            // loop. The damage is one more than full health, so it exceeds whatever is left.
            foreach (var enemy in enemies.GetEnemies().ToList())
                enemy.Transform.GameObject.GetComponent<AnvilRider.Game.Units.Logic.IDamageable>()!.TakeDamage(enemy.Health.MaxHP + 1f, isCrit: false);
            game.Host.StepSeconds(0.5);
        }
        Assert.Equal(("Zone 2", "Sandy Desert"), Announcer.ShownTitle);
        // The list counts from 0, so index 1 holds the settings of zone 2.
        var desert = ShippedAssets.Load().Get<AnvilRider.Game.Game.MaterialsSettings>(AnvilRider.Game.Game.MaterialsSettings.ASSET_KEY).LevelSettings![1]!;
        Assert.Equal(desert.FogColor, look.FogColor);
        Assert.NotEqual(meadowFog, look.FogColor);
        // The win must also move the progress on: from the tenth level of zone 1 to level 1 of
        // zone 2.
        Assert.Equal((1, 2), (game.App.SceneScope!.Resolve<AnvilRider.Game.Managers.ILevelManager>().GetProgressData().ViewSubLevel,
            game.App.SceneScope!.Resolve<AnvilRider.Game.Managers.ILevelManager>().GetProgressData().GlobalLevel));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lost_wave_says_so_over_the_black_cover_and_reduced_motion_only_fades(bool reduced)
    {
        var game = Start();
        if (reduced)
        {
            var settings = game.App.ApplicationScope.Resolve<PlayerSettingsService>();
            // Applied before the battle runs, so the setting is in force by the time the defeat is
            // shown.
            settings.Apply(settings.Current with { ReducedMotion = true });
        }
        game.RunUntilBattle();
        game.Host.StepSeconds(4.0);
        Assert.False(Announcer.IsDefeatShown);

        var health = game.Host.World.FindComponent<UnitCompositeController>()!.SharedHealth!.Health!;
        health.TakeDamage(this, health.CurrentHP + 1f);
        // The pair falls; the wave is reported lost a second later, the cover darkens half a second after that.
        game.Host.StepSeconds(1.1);
        Assert.True(Announcer.IsDefeatShown);
        var words = Announcer.Defeat!.Root;
        // At 1.1 s the words have just appeared and the cover has not begun to darken, so they
        // still have their starting size: 0.82 when they grow, full size from the outset with
        // reduced motion.
        Assert.Equal(reduced ? 1f : 0.82f, words.Transform.LocalScale.X, 2);
        game.Host.StepSeconds(1.0);
        var cover = game.Host.World.Find("BattleBlackCover")!.GetComponent<AnvilRider.Platform.UI.Image>()!;
        // Now 2.1 s after the blow, 0.6 s into the darkening: cover and words must be visible
        // together. By 3.6 s the words have gone.
        Assert.True(cover.Alpha > 0.9f);
        Assert.True(words.ActiveSelf);
        Assert.Equal(1f, words.GetComponent<AnvilRider.Platform.UI.CanvasGroup>()!.Alpha, 2);
        Assert.Equal(BattleAnnouncer.DEFEAT_TEXT, words.GetComponentInChildren<AnvilRider.Platform.UI.Label>()!.Text);
        game.Host.StepSeconds(1.5);
        Assert.False(Announcer.IsDefeatShown);
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void The_boss_wave_s_title_never_covers_the_pair_s_health_bar()
    {
        // Level 5's third wave is the ogre; the whole game draws into one 9:16 area, so the reference size stands for every window.
        var game = Start(level: 5, wave: 2, subLevel: 5);
        var world = game.Host.World;
        var ui = UiSystem.Install(world);
        ui.SetScreenSize(1080, 1920);
        // The health bar follows a unit in the world, so the layout needs a projection from world
        // to screen. The camera is read on each call, so the bar is placed by where the camera
        // stands at that moment.
        ui.WorldToScreen = p =>
        {
            var camera = world.FindComponent<Camera>()!;
            return CameraProjection.Create(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, camera.LensShift,
                camera.NearClip, camera.FarClip, 0f, 0f, 1080f, 1920f).WorldToScreen(p);
        };
        game.RunUntilBattle();
        // A scratch shows the bar.
        var shared = world.FindComponent<UnitCompositeController>()!.SharedHealth!;
        shared.Health!.TakeDamage(this, 1f);
        var bar = ((HealthBarPresenter)shared.HealthBar!).ProgressObject!;

        // Waits up to 120 frames for the title; the assert after the loop fails if it never came.
        for (int i = 0; i < 120 && Announcer.ShownTitle == null; i++) game.Host.StepFrame();
        Assert.Equal((BattleAnnouncer.BOSS_CAPTION, BattleAnnouncer.BOSS_TEXT), Announcer.ShownTitle);
        int frames = 0;
        for (; Announcer.ShownTitle != null; frames++)
        {
            var (titleMin, titleMax) = ScreenRect(ui, Announcer.Title!.Root);
            var (barMin, barMax) = ScreenRect(ui, bar);
            // The rectangles overlap only if they do so on both axes; a shared edge does not
            // count.
            bool overlaps = titleMin.X < barMax.X && barMin.X < titleMax.X && titleMin.Y < barMax.Y && barMin.Y < titleMax.Y;
            Assert.False(overlaps, $"frame {frames}: title {titleMin}..{titleMax} covers the bar {barMin}..{barMax}");
            // Nor does it lie on the screen's note, which may come with it (an automatic sale's pay).
            Assert.True(titleMin.Y > AnvilRider.Game.UI.Comforts.ScreenNote.REST_HEIGHT + AnvilRider.Game.UI.Comforts.ScreenNote.Size.Y,
                $"frame {frames}: title reaches down to {titleMin.Y}");
            game.Host.StepFrame();
        }
        // More than 60 frames must have been compared, so a title that vanished at once cannot
        // pass the check.
        Assert.True(frames > 60);
    }

    /// <summary>
    /// Refreshes the layout first, so the rectangle belongs to the current frame, then searches the
    /// nodes for the element. Y grows upwards, so Min.Y is the bottom edge. An element without a
    /// node throws, because an empty rectangle would make the overlap check pass for nothing.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) ScreenRect(UiSystem ui, GameObject element)
    {
        ui.Refresh();
        for (int i = 0; i < ui.NodeCount; i++)
        {
            var node = ui.GetNode(i);
            if (node.GameObject != element) continue;
            var a = Vector2.Transform(node.RectMin, node.ToScreen);
            var b = Vector2.Transform(node.RectMin + node.Size, node.ToScreen);
            return (Vector2.Min(a, b), Vector2.Max(a, b));
        }
        throw new InvalidOperationException($"'{element.Name}' is not laid out.");
    }
}
