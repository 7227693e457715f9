using AnvilRider.Platform.Core;
using AnvilRider.Platform.Tweening;
using AnvilRider.Platform.UI;

namespace AnvilRider.Game.UI;

/// <summary>The full-screen dimming behind dialogs; also used on its own by popups and the tutorial.</summary>
public sealed class DialogBlackout : Behaviour
{
    /// <summary>The dimmed alpha, whatever alpha the requested colour has.</summary>
    public const float SHOWN_ALPHA = 0.92f;
    public const float FADE_DURATION = 0.2f;

    private readonly Action _deactivate;
    private Tween _pendingDeactivation;

    public DialogBlackout() => _deactivate = Deactivate;

    /// <summary>The image that dims the game.</summary>
    public Image? Image { get; set; }

    public bool IsVisible => GameObject.ActiveSelf;

    /// <summary>Takes the colour's red, green and blue and fades in to <see cref="SHOWN_ALPHA"/>.</summary>
    public void Show(Color colour) => ShowDelayed(colour, 0f);

    /// <summary>As <see cref="Show"/>, but the fade in starts after <paramref name="delay"/> seconds.</summary>
    public void ShowDelayed(Color colour, float delay)
    {
        if (Image == null) return;
        _pendingDeactivation.Kill();
        Image.Color = colour.WithAlpha(0f);
        GameObject.SetActive(true);
        World.Tweens.KillTarget(Image);
        var fade = Image.TweenFade(SHOWN_ALPHA, FADE_DURATION);
        if (delay > 0f) fade.SetDelay(delay);
    }

    /// <summary>Fades out, then hides; nothing when already hidden.</summary>
    public void Hide()
    {
        if (!IsVisible || Image == null) return;
        World.Tweens.KillTarget(Image);
        Image.TweenFade(0f, FADE_DURATION).OnComplete(_deactivate);
    }

    /// <summary>Fades out over <paramref name="delay"/> seconds and hides that many seconds of real time after the call.</summary>
    public void HideWithDelay(float delay)
    {
        if (!IsVisible || Image == null) return;
        World.Tweens.KillTarget(Image);
        Image.TweenFade(0f, delay);
        _pendingDeactivation.Kill();
        _pendingDeactivation = World.Tweens.CallLater(delay, _deactivate).LinkTo(GameObject);
    }

    private void Deactivate() => GameObject.SetActive(false);
}
