using AnvilRider.Game.Game;
using AnvilRider.Game.UI;
using AnvilRider.Platform.Core;
using AnvilRider.Tests.Support;
using Autofac;

namespace AnvilRider.Tests.Game.UI;

public class LoadingScreenTests
{
    /// <summary>Runs the real start-up until the loading screen has had its first frame.</summary>
    private static (GameHarness Game, LoadingScreen Screen) StartToFirstFrame(float timeScale = 1f)
    {
        var game = new GameHarness();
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

    [Fact]
    public void Disabling_the_screen_stops_the_blink_and_the_fades()
    {
        var (game, screen) = StartToFirstFrame();
        using var _ = game;
        game.Host.StepSeconds(0.3);

        screen.GameObject.SetActive(false);
        float alpha = screen.Text!.Color.A;
        game.Host.StepSeconds(1);

        Assert.Equal(alpha, screen.Text.Color.A);
        Assert.Equal(1f, screen.Image!.Color.A);
    }
}
