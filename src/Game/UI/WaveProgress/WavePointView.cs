/*
 * Switches between the three objects that draw a wave dot's states and can punch the dot's scale.
 * BattleWaveProgressView picks the state: it sets the current dot without a bounce, then again
 * with one when the line before it has filled.
 */
using System.Numerics;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Tweening;

namespace AnvilRider.Game.UI;

/// <summary>One wave dot: exactly one of its future, current and completed looks shows.</summary>
public sealed class WavePointView : Behaviour
{
    public const float BOUNCE = 0.1f;
    public const float BOUNCE_DURATION = 0.2f;

    public GameObject? Future { get; set; }

    public GameObject? Current { get; set; }

    public GameObject? Completed { get; set; }

    /// <summary>What bounces; the dot itself when not set.</summary>
    public Transform? BounceTarget { get; set; }

    public void SetFuture() => ShowOnly(Future);

    public void SetCurrent(bool bounce)
    {
        ShowOnly(Current);
        if (bounce) Bounce();
    }

    public void SetCompleted() => ShowOnly(Completed);

    private void ShowOnly(GameObject? state)
    {
        // With an unset state object the other two are still switched off, so the dot shows
        // nothing.
        Future?.SetActive(state == Future);
        Current?.SetActive(state == Current);
        Completed?.SetActive(state == Completed);
    }

    private void Bounce()
    {
        var target = BounceTarget ?? Transform;
        World.Tweens.KillTarget(target);
        // A punch stopped midway can leave another scale behind, and the new one should start from
        // one.
        target.LocalScale = Vector3.One;
        target.TweenPunchScale(new Vector3(BOUNCE), BOUNCE_DURATION, vibrato: 1, elasticity: 1f);
    }
}
