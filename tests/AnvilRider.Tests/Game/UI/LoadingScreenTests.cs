using AnvilRider.Game.Game;
using AnvilRider.Game.UI;
using AnvilRider.Platform.Core;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.UI;

public class LoadingScreenTests
{
    /// <summary>Runs the real start-up until the loading screen has had its first frame.</summary>
    private static (GameHarness Game, LoadingScreen Screen) StartToFirstFrame(float timeScale = 1f, LoadingScreenHandover? handover = null)
    {
        var game = handover == null ? new GameHarness() : new GameHarness(o => o with { LoadingScreenHandover = handover });
        game.Host.Clock.TimeScale = timeScale;
        LoadingScreen? screen = null;
        for (int i = 0; i < 10 && !(screen?.IsShown ?? false); i++)
        {
            game.Host.StepFrame();
            screen = game.Host.World.FindComponent<LoadingScreen>();
        }
        Assert.True(screen!.IsShown);
        return (game, screen);
    }

    private static IGameState? State(GameHarness game) => game.App.ApplicationScope.Resolve<GameStateMachine>().CurrentState;

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(4f)]
    public void The_first_battle_starts_3_seconds_of_real_time_after_the_first_frame(float timeScale)
    {
        var (game, screen) = StartToFirstFrame(timeScale);
        using var _ = game;

        // The same real-time steps must hold at scale 0, where scaled time stands still, so the
        // wait cannot depend on TimeScale.
        game.Host.StepSeconds(2.9);
        Assert.IsType<LoadGameState>(State(game));
        Assert.True(screen.IsShown);

        game.Host.StepSeconds(0.15);
        Assert.IsType<BattleGameState>(State(game));
        Assert.False(screen.IsShown);
    }

    [Fact]
    public void The_screen_is_black_with_a_blinking_white_text_and_fades_away_at_the_hand_over()
    {
        var (game, screen) = StartToFirstFrame();
        using var _ = game;
        var image = screen.Image!;
        var text = screen.Text!;
        Assert.Equal(new Color(0, 0, 0, 1), image.Color);
        Assert.InRange(text.Color.A, 0.95f, 1f); // the blink has had one frame
        // The game's name and emblem, on top of the black.
        Assert.Equal(LoadingScreenLayout.GAME_NAME, screen.Title!.Text);
        var emblem = screen.Brand!.GameObject.Transform.Find("Emblem")!.GameObject.GetComponent<AnvilRider.Platform.UI.Image>()!;
        Assert.NotNull(emblem.Sprite);
        Assert.True(emblem.GameObject.ActiveInHierarchy && screen.Brand.Alpha == 1f);
        Assert.True(screen.Brand.GameObject.Transform.SiblingIndex >= 0 && screen.Brand.Transform.Parent == screen.Transform);

        // The text dims to 0.1 over 0.6 s and comes back, over and over.
        game.Host.StepSeconds(0.6);
        Assert.Equal(LoadingScreen.BLINK_ALPHA, text.Color.A, 1);
        game.Host.StepSeconds(0.6);
        Assert.Equal(1f, text.Color.A, 1);
        Assert.Equal(new Color(1, 1, 1), text.Color with { A = 1f });

        // Hand-over at 3 s: the text is gone within 0.2 s; the image waits 0.1 s, then fades over 0.3 s.
        game.Host.StepSeconds(1.8 + 0.05);
        Assert.False(screen.IsShown);
        Assert.Equal(1f, image.Color.A);
        game.Host.StepSeconds(0.2);
        Assert.Equal(0f, text.Color.A, 4);
        Assert.InRange(image.Color.A, 0.05f, 0.95f);
        Assert.True(screen.GameObject.ActiveSelf);
        game.Host.StepSeconds(0.2);
        Assert.Equal(0f, image.Color.A, 4);
        Assert.Equal(0f, screen.Brand.Alpha, 4);
        Assert.False(screen.GameObject.ActiveSelf);
        Assert.Empty(game.Log.Errors);
    }

    /// <summary>
    /// The window draws a copy of the screen while the game is built; the game's own screen must go on
    /// from the copy's moment, or the text jumps at the hand-over and the battle starts late.
    /// </summary>
    [Theory]
    [InlineData(0.3)]
    [InlineData(1.0)]
    [InlineData(2.5)]
    public void A_screen_that_takes_over_from_the_windows_copy_carries_on_where_the_copy_was(double shown)
    {
        const double FRAME = 1.0 / 60;
        var (plain, plainScreen) = StartToFirstFrame();
        using var _ = plain;
        plain.Host.StepSeconds(shown);
        // The copy's first frame was one frame before the plain screen's own first tick ended.
        var (takeover, screen) = StartToFirstFrame(handover: new LoadingScreenHandover(() => shown + FRAME));
        using var __ = takeover;

        Assert.Equal(plainScreen.Text!.Color.A, screen.Text!.Color.A, 2);
        Assert.True(screen.IsShown);

        // Three seconds after the copy's first frame, not after the game's.
        takeover.Host.StepSeconds(LoadingScreen.SHOW_SECONDS - shown - FRAME - 0.05);
        Assert.IsType<LoadGameState>(State(takeover));
        takeover.Host.StepSeconds(0.1);
        Assert.IsType<BattleGameState>(State(takeover));
    }

    [Fact]
    public void A_game_built_after_the_show_would_have_ended_starts_the_battle_at_once()
    {
        using var game = new GameHarness(o => o with { LoadingScreenHandover = new LoadingScreenHandover(() => LoadingScreen.SHOW_SECONDS + 2) });
        // The scene is built at the end of the first frame; its screen runs from the second.
        game.Host.StepFrames(2);
        Assert.IsType<BattleGameState>(State(game));
        Assert.False(game.Host.World.FindComponent<LoadingScreen>()!.IsShown);
    }

    [Fact]
    public void The_windows_copy_blinks_but_never_ends_by_itself()
    {
        var host = new AnvilRider.Platform.Hosting.HeadlessHost(new AnvilRider.Platform.Logging.CapturingLog());
        AnvilRider.Platform.UI.UiSystem.Install(host.World);
        var screen = LoadingScreenLayout.Build(AnvilRider.Platform.UI.UiObjects.CreateCanvas(host.World, "UI").GameObject);
        screen.EndsByItself = false;

        host.StepSeconds(0.6);
        Assert.Equal(LoadingScreen.BLINK_ALPHA, screen.Text!.Color.A, 1);
        host.StepSeconds(LoadingScreen.SHOW_SECONDS * 3);
        Assert.True(screen.IsShown && screen.GameObject.ActiveSelf);
        Assert.Equal(1f, screen.Image!.Color.A);
    }

    [Fact]
    public void Disabling_the_screen_stops_the_blink_and_the_fades()
    {
        var (game, screen) = StartToFirstFrame();
        using var _ = game;
        game.Host.StepSeconds(0.3);

        screen.GameObject.SetActive(false);
        // Read after the deactivation, at about 0.3 s into a dimming; a blink still running would
        // have moved it a second later.
        float alpha = screen.Text!.Color.A;
        game.Host.StepSeconds(1);

        Assert.Equal(alpha, screen.Text.Color.A);
        Assert.Equal(1f, screen.Image!.Color.A);
    }
}
