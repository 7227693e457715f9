/*
 * Checks that the image and renderer shortcuts change the intended values and can be killed
 * through their component. Time is given straight to the tween engine, without stepping frames.
 */
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Rendering;
using AnvilRider.Platform.Tweening;
using AnvilRider.Platform.UI;

namespace AnvilRider.Tests.Platform.Tweening;

/// <summary>The component shortcuts drive the right value and are reachable by their component.</summary>
public class ComponentShortcutTests
{
    private readonly AnvilRider.Platform.Hosting.HeadlessHost _host = TweenKit.NewHost();

    /// <summary>
    /// Advances both of the engine's clocks by the same amount.
    /// </summary>
    private void Tick(float seconds) => _host.World.Tweens.Tick(seconds, seconds);

    [Fact]
    public void Fill_amount_and_material_colours_move_and_stop_by_their_component()
    {
        var go = _host.World.CreateObject("bar");
        var image = go.AddComponent<Image>();
        image.FillAmount = 1f;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Material.SetColor(Material.EMISSION_COLOR, Color.Black);

        image.TweenFillAmount(0.5f, 1f).SetEase(Ease.Linear);
        renderer.TweenColor(Material.EMISSION_COLOR, Color.White, 1f).SetEase(Ease.Linear);
        renderer.TweenColor(new Color(1f, 0f, 0f), 1f).SetEase(Ease.Linear);
        // Half of each 1 s tween: fill goes from 1 to 0.75, emission green from 0 to 0.5 and main
        // green down to 0.5.
        Tick(0.5f);

        Assert.Equal(0.75f, image.FillAmount, 4);
        Assert.Equal(0.5f, renderer.Material.GetColor(Material.EMISSION_COLOR).G, 4);
        Assert.Equal(0.5f, renderer.Material.Color.G, 4);

        // Both colour tweens belong to the renderer and freeze, while the image's tween runs on to
        // 0.5.
        Assert.Equal(2, _host.World.Tweens.KillTarget(renderer));
        Tick(0.5f);
        Assert.Equal(0.5f, renderer.Material.GetColor(Material.EMISSION_COLOR).G, 4);
        Assert.Equal(0.5f, image.FillAmount, 4);
    }
}
