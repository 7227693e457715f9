using AnvilRider.Platform.Core;
using AnvilRider.Platform.Rendering;

namespace AnvilRider.Platform.Tweening;

/// <summary>Tweens of a renderer's material colours; the renderer is the target.</summary>
public static class MaterialTweenExtensions
{
    /// <summary>Tweens the main colour of the renderer's material.</summary>
    public static Tween TweenColor(this MeshRenderer renderer, Color end, float duration) =>
        renderer.World.Tweens.To(() => renderer.Material.Color, c => renderer.Material.Color = c, end, duration).SetTarget(renderer);

    /// <summary>Tweens a named colour of the material, such as <see cref="Material.EMISSION_COLOR"/>.</summary>
    public static Tween TweenColor(this MeshRenderer renderer, string property, Color end, float duration) =>
        renderer.World.Tweens.To(() => renderer.Material.GetColor(property), c => renderer.Material.SetColor(property, c), end, duration).SetTarget(renderer);
}
