using System.Numerics;
using AnvilRider.Platform.Tweening;

namespace AnvilRider.Platform.UI;

/// <summary>
/// One-line tweens of UI components, run by their world's engine. The target of each is the
/// component itself, so <c>World.Tweens.KillTarget(image)</c> stops an image's fades and
/// <c>KillTarget(rect)</c> its moves; scale tweens go through the object's transform.
/// </summary>
public static class UiTweens
{
    // Each component makes its getter and setter once, at its first tween: a tween started again and
    // again (a fade at every wave's end) then makes no garbage.
    /// <summary>Fades only the alpha of an image's or label's colour.</summary>
    public static Tween TweenFade(this Graphic graphic, float endAlpha, float duration) =>
        graphic.World.Tweens.Fade(graphic.ColorGetter, graphic.ColorSetter, endAlpha, duration).SetTarget(graphic);

    /// <summary>Tweens the whole colour, alpha included.</summary>
    public static Tween TweenColor(this Graphic graphic, Core.Color end, float duration) =>
        graphic.World.Tweens.To(graphic.ColorGetter, graphic.ColorSetter, end, duration).SetTarget(graphic);

    public static Tween TweenAlpha(this CanvasGroup group, float end, float duration) =>
        group.World.Tweens.To(group.AlphaGetter, group.AlphaSetter, end, duration).SetTarget(group);

    /// <summary>Moves the pivot's offset from its anchors.</summary>
    public static Tween TweenAnchoredPosition(this RectTransform rect, Vector2 end, float duration) =>
        rect.World.Tweens.To(rect.AnchoredPositionGetter, rect.AnchoredPositionSetter, end, duration).SetTarget(rect);

    /// <summary>Tweens how much of a filled image shows (0 to 1).</summary>
    public static Tween TweenFillAmount(this Image image, float end, float duration) =>
        image.World.Tweens.To(image.FillGetter, image.FillSetter, end, duration).SetTarget(image);
}
