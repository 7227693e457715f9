using AnvilRider.Game.Game;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Tweening;
using AnvilRider.Platform.UI;

namespace AnvilRider.Game.UI;

/// <summary>
/// Covers the scene while it starts: a black screen with the game's emblem and name over a blinking
/// text. Three seconds of real time after its first frame it fades away and starts the first battle.
/// The window may show a copy of it while the game is still being built (see
/// <see cref="LoadingScreenHandover"/>): the game's own screen then carries on from where that copy
/// was, so its first frame is the copy's.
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
    private LoadingScreenHandover? _handover;
    private bool _activated;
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

    /// <summary>
    /// False for the copy the window shows while the game is built: it blinks until the game's own
    /// screen takes its place, and never ends by itself.
    /// </summary>
    public bool EndsByItself { get; set; } = true;

    public void Construct(GameStateMachine gameStateMachine, LoadingScreenHandover handover)
    {
        _gameStateMachine = gameStateMachine;
        _handover = handover;
    }

    protected override void OnAwake()
    {
        if (Image != null) Image.Color = new Color(0f, 0f, 0f, 1f);
        if (Text != null) Text.Color = new Color(1f, 1f, 1f, 1f);
    }

    // In the update rather than the start: the clock then holds this frame's real time, which the
    // tweens are about to get, so a screen that carries on from a copy lands exactly where it was.
    protected override void OnUpdate()
    {
        if (_activated) return;
        _activated = true;
        ActiveScreen();
    }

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
        float showSeconds = SHOW_SECONDS;
        double shownBefore = _handover?.SecondsShown ?? 0;
        if (shownBefore > 0)
        {
            // A copy was on the window before the game existed: carry on from where it is, blink and
            // count alike. This frame's real time is still to come (the tweens get it after this),
            // and it may be longer than the copy was shown: then the blink waits that much first.
            float ahead = (float)Math.Min(shownBefore - World.Clock.UnscaledDeltaTime, SHOW_SECONDS);
            if (ahead >= 0) _textBlinkTween?.Skip(ahead);
            else _textBlinkTween?.SetDelay(-ahead);
            showSeconds = SHOW_SECONDS - ahead;
        }
        if (!EndsByItself) return;
        // Real time, so the first battle starts on time whatever the game clock does.
        World.Tweens.CallLater(showSeconds, _onShowOver).LinkTo(GameObject);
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
