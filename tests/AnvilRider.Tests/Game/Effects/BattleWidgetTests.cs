/*
 * Drives the floating damage numbers and the health bar through simulated time on a headless host.
 * Each widget is built by its builder on an object in the host's world, told to show or update,
 * then stepped while its text, colour, fill or position is checked. The number widgets need a pool
 * before they are shown, and they hand themselves back to it when their animation ends; a
 * recording pool reveals when that happens.
 */
using System.Numerics;
using AnvilRider.Game.Effects;
using AnvilRider.Platform.UI;
using static AnvilRider.Tests.Game.Effects.EffectsKit;

namespace AnvilRider.Tests.Game.Effects;

public class BattleWidgetTests
{
    /// <summary>
    /// 34.5 goes down to 34 and 35.5 up to 36. The minus is kept even when the number rounds to
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(34.5f, "34", "-34")]
    [InlineData(35.5f, "36", "-36")]
    [InlineData(70f, "70", "-70")]
    [InlineData(0.4f, "0", "-0")]
    [InlineData(123456f, "123456", "-123456")]
    public void Numbers_round_halves_to_even_and_a_critical_hit_leads_with_a_minus(float damage, string normal, string critical)
    {
        Assert.Equal(normal, NumberText.Of(damage));
        Assert.Equal(critical, NumberText.Negative(damage));
    }

    [Fact]
    public void A_normal_number_rises_fades_and_goes_back_to_its_pool_and_a_new_show_restarts_it()
    {
        var host = NewHost();
        var pool = new RecordingPool(host.World);
        var text = BattleWidgets.BuildDamageText(host.World.CreateObject("DamageText"));
        text.Construct(pool);
        var label = text.Text!;
        var colour = label.Color;

        text.Show(34.5f, new Vector3(1f, 2f, -3f));
        Assert.Equal("34", label.Text);
        // The depth is the widget's own constant; the −3 passed in as z is dropped.
        Assert.Equal(new Vector3(1f, 2f, DamageText.DEPTH), text.Transform.Position);
        host.StepSeconds(0.5);
        Assert.True(label.Color.A < colour.A);

        // Shown again mid-flight: the colour comes back and it starts over from the new point.
        text.Show(10f, new Vector3(4f, 1f, 0f));
        Assert.Equal(colour, label.Color);
        // By now 1.2 seconds have passed since the first show. A first flight left running would
        // have returned the object already, so the empty list proves it was cancelled.
        host.StepSeconds(0.7);
        Assert.Empty(pool.Returned);
        host.StepSeconds(0.15);
        Assert.Equal((DamageText.POOL_KEY, text.GameObject), Assert.Single(pool.Returned));
        // The text has risen 0.4 from the second starting height of 1.
        Assert.Equal(1.4f, text.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_critical_number_holds_before_it_fades_and_returns_after_one_and_a_half_seconds()
    {
        var host = NewHost();
        var pool = new RecordingPool(host.World);
        var crit = BattleWidgets.BuildCritDamage(host.World.CreateObject("CritDamageUI"));
        crit.Construct(pool);
        crit.Show(70f, Vector3.Zero);
        Assert.Equal("-70", crit.Text!.Text);
        host.StepSeconds(1.1); // risen and holding
        Assert.Equal(1f, crit.CanvasGroup!.Alpha);
        // At 1.4 seconds the fade is under way, and at 1.6 the object must be back.
        host.StepSeconds(0.3);
        Assert.InRange(crit.CanvasGroup.Alpha, 0.01f, 0.99f);
        Assert.Empty(pool.Returned);
        host.StepSeconds(0.2);
        Assert.Equal(CritDamageUI.POOL_KEY, Assert.Single(pool.Returned).Key);
    }

    [Fact]
    public void A_health_bar_appears_on_damage_eases_to_its_fill_and_disappears_when_empty()
    {
        var host = NewHost();
        var unit = host.World.CreateObject("Unit");
        var bar = BattleWidgets.BuildHealthBar(unit, 2f, enemy: true);
        bar.Init();
        Assert.False(bar.ProgressObject!.ActiveSelf);

        bar.UpdateProgress(0.5f);
        Assert.True(bar.ProgressObject.ActiveSelf);
        // The ease takes 35 frames: still running after 34, finished on the next one.
        host.StepFrames(34);
        Assert.True(bar.IsAnimating);
        host.StepFrame();
        Assert.False(bar.IsAnimating);
        Assert.Equal(0.5f, bar.ProgressImage!.FillAmount);

        // An empty bar hides at once, with no frame stepped in between.
        bar.UpdateProgress(0f);
        Assert.False(bar.ProgressObject.ActiveSelf);
        bar.UpdateProgress(0.25f);
        Assert.True(bar.ProgressObject.ActiveSelf);
        host.StepFrame();
        // The ease starts from the earlier fill of 0.5. Had the empty update reset the fill to 0,
        // one frame of easing up would leave it below 0.25.
        Assert.InRange(bar.ProgressImage.FillAmount, 0.25f, 0.5f);
        bar.DisableHealthBar();
        Assert.False(bar.ProgressObject.ActiveSelf);
    }
}
