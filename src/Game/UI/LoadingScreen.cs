using AnvilRider.Game.Game;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Tweening;
using AnvilRider.Platform.UI;

namespace AnvilRider.Game.UI;

/// <summary>
/// Covers the scene while it starts: a black screen with the game's emblem and name over a blinking
/// text. Three seconds of real time after its first frame it fades away and starts the first battle.
/// </summary>
public sealed class LoadingScreen : Behaviour
{
    public const float SHOW_SECONDS = 3f;
    public const float BLINK_ALPHA = 0.1f;
    public const float BLINK_DURATION = 0.6f;
    public const float IMAGE_FADE_DELAY = 0.1f;
    public const float IMAGE_FADE_DURATION = 0.3f;
    public const float TEXT_FADE_DURATION = 0.2f;
    public const string BATTLE_BEGINS_MESSAGE = "[LoadingScreen] The battle begins.";

    private readonly Action _onShowOver;
    private readonly Action _deactivate;
    private GameStateMachine? _gameStateMachine;
    private Tween? _textBlinkTween;

    public LoadingScreen()
    {
        _onShowOver = OnShowOver;
        _deactivate = Deactivate;
    }

    /// <summary>The full-screen image.</summary>
    public Image? Image { get; set; }

    /// <summary>The blinking text; its wording is the scene's.</summary>
    public Label? Text { get; set; }

    /// <summary>The game's emblem and name, in one group that fades with the screen.</summary>
    public CanvasGroup? Brand { get; set; }
    public Label? Title { get; set; }

    /// <summary>True from the first frame until the hand-over to the battle.</summary>
    public bool IsShown { get; private set; }

    public void Construct(GameStateMachine gameStateMachine) => _gameStateMachine = gameStateMachine;

    protected override void OnAwake()
    {
        if (Image != null) Image.Color = new Color(0f, 0f, 0f, 1f);
        if (Text != null) Text.Color = new Color(1f, 1f, 1f, 1f);
    }

    protected override void OnStart() => ActiveScreen();

    protected override void OnDisable()
    {
        StopBlink();
        if (Image != null) World.Tweens.KillTarget(Image);
        if (Text != null) World.Tweens.KillTarget(Text);
        if (Brand != null) World.Tweens.KillTarget(Brand);
    }

    private void ActiveScreen()
    {
        IsShown = true;
        StartBlink();
        // Real time, so the first battle starts on time whatever the game clock does.
        World.Tweens.CallLater(SHOW_SECONDS, _onShowOver).LinkTo(GameObject);
    }

    private void OnShowOver()
    {
        InactiveScreen();
        // One line marks the hand-over, so a run's log shows when play began.
        World.Log.Info(BATTLE_BEGINS_MESSAGE);
        _gameStateMachine?.ChangeState(GameStateType.Battle);
    }

    private void StartBlink()
    {
        StopBlink();
        if (Text == null) return;
        _textBlinkTween = Text.TweenFade(BLINK_ALPHA, BLINK_DURATION)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo)
            .SetRealTime();
    }

    private void StopBlink()
    {
        _textBlinkTween?.Kill();
        _textBlinkTween = null;
    }

    // The fades run on real time too, so the screen clears even while the game clock is slowed.
    private void InactiveScreen()
    {
        IsShown = false;
        StopBlink();
        if (Image != null)
            Image.TweenFade(0f, IMAGE_FADE_DURATION).SetDelay(IMAGE_FADE_DELAY).SetRealTime().OnComplete(_deactivate);
        else
            Deactivate();
        Text?.TweenFade(0f, TEXT_FADE_DURATION).SetRealTime();
        // The emblem and the name go with the black, not before it.
        Brand?.TweenAlpha(0f, IMAGE_FADE_DURATION).SetDelay(IMAGE_FADE_DELAY).SetRealTime();
    }

    private void Deactivate()
    {
        // Its fade ends in the same frame as the image's; whichever comes first, the name is gone.
        if (Brand != null) Brand.Alpha = 0f;
        GameObject.SetActive(false);
    }
}
