/*
 * Handles an enemy's visuals from spawn to death: the restored pose, the hover, the two death
 * sequences and the coin. A death starts in one of the two Play methods, which store the dying
 * enemy through Begin and start timed tweens; both end in FinishDeath, which unregisters the
 * enemy, reports the wave as won if none remain and returns the object to the pool. The controller
 * has room for one dying enemy at a time, and KillAllTweens also cancels a pending FinishDeath.
 * The coin runs on its own sequence and shares no state with the controller.
 */
using System.Numerics;
using AnvilRider.Game.Managers;
using AnvilRider.Game.Pooling;
using AnvilRider.Game.TrackerServices;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Randomness;
using AnvilRider.Platform.Rendering;
using AnvilRider.Platform.Tweening;

namespace AnvilRider.Game.Units.Enemies;

/// <summary>The resting pose of an enemy's visual parts, put back on every spawn.</summary>
public sealed class EnemyTransformCache
{
    private readonly List<UnitContext.TransformSnapshot> _snapshots = new();

    /// <summary>
    /// Records the parts as they stand now, so call it while they are in the resting pose; a second
    /// call replaces the first set.
    /// </summary>
    public void CacheTransforms(IReadOnlyList<Transform> visualParts)
    {
        _snapshots.Clear();
        for (int i = 0; i < visualParts.Count; i++) _snapshots.Add(UnitContext.TransformSnapshot.Of(visualParts[i]));
    }

    public void ResetTransforms()
    {
        for (int i = 0; i < _snapshots.Count; i++) _snapshots[i].Restore();
    }
}

/// <summary>
/// A flying enemy's hover and the two deaths. The last enemy to finish its death wins the wave, so
/// an enemy still sinking keeps the wave open.
/// </summary>
public sealed class EnemyAnimationController
{
    public const float HOVER_AMPLITUDE = 0.15f;
    public const float HOVER_SECONDS = 1f;
    public const float GROUND_SHRINK_SECONDS = 0.1f;
    public const float GROUND_SWITCH_OFF_SECONDS = 0.6f;
    public const float GROUND_SINK_DELAY = 0.6f;
    public const float GROUND_SINK_SECONDS = 0.4f;
    public const float SINK_DEPTH = -2.5f;
    public const float FLYING_SHRINK_SECONDS = 0.2f;
    public const float FLYING_RETURN_SECONDS = 0.8f;

    private static readonly int DeathId = AnimationHashes.Get(AnimationType.Death);

    private readonly IPoolService _pool;
    private readonly IEnemyTrackerService _tracker;
    private readonly ILevelManager _levelManager;
    private readonly IRandom _random;
    private readonly Action _finishDeath;
    private readonly Action _switchOffAnimator;
    private readonly Func<float> _getRadius;
    private readonly Action<float> _setRadius;
    /// <summary>
    /// The radius getter and setter below work on this field, so it has to be set before the shrink
    /// tween starts.
    /// </summary>
    private Platform.Physics.SphereCollider? _collider;
    private Tween _hover, _shrinkCollider, _switchOff, _sink, _shrink;
    private Enemy? _dying;
    private string _dyingKey = string.Empty;
    private GameObject? _dyingObject;

    public EnemyAnimationController(IPoolService pool, IEnemyTrackerService tracker, ILevelManager levelManager, IRandom random)
    {
        _pool = pool;
        _tracker = tracker;
        _levelManager = levelManager;
        _random = random;
        _finishDeath = FinishDeath;
        // Does nothing once FinishDeath has cleared the dying enemy, so a late timer cannot switch
        // off the animator of a returned enemy.
        _switchOffAnimator = () => { if (_dying?.Animator != null) _dying.Animator.Enabled = false; };
        _getRadius = () => _collider?.Radius ?? 0f;
        _setRadius = r => { if (_collider != null) _collider.Radius = r; };
    }

    /// <summary>
    /// The present local height becomes the centre of the hover, so the unit should be at its
    /// resting height on entry. The random draw, at least 0.3, sets both the starting height and
    /// the delay, which keeps a group out of step. A draw of 0.75 gives sin(270°) = -1: the unit
    /// starts 0.15 below the centre, waits 0.75 s, then swings between there and 0.15 above.
    /// </summary>
    public void StartFlyingHover(Transform t)
    {
        _hover.Kill();
        float y0 = t.LocalPosition.Y;
        float v = Math.Max(_random.RandomValue, 0.3f);
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X, y0 + HOVER_AMPLITUDE * MathF.Sin(2f * MathF.PI * v), p.Z);
        _hover = t.TweenLocalPositionY(y0 + HOVER_AMPLITUDE, HOVER_SECONDS)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetDelay(HOVER_SECONDS * v);
    }

    public void StopFlyingHover() => _hover.Kill();

    /// <summary>
    /// The collider shrinks to nothing in 0.1 s, the animator goes off at 0.6 s, and the body sinks
    /// from 0.6 s to 1.0 s. FinishDeath hangs on the end of the sink, so the enemy stays registered
    /// until then.
    /// </summary>
    public void PlayGroundDeathAnimation(Enemy enemy, UnitConfigSO config, GameObject obj, float baseColliderRadius)
    {
        Begin(enemy, config, obj);
        enemy.Animator?.Play(DeathId);
        var tweens = obj.World.Tweens;
        _collider = enemy.SphereCollider;
        if (_collider != null)
            _shrinkCollider = tweens.To(_getRadius, _setRadius, 0f, GROUND_SHRINK_SECONDS).SetTarget(_collider);
        _switchOff = tweens.CallLater(GROUND_SWITCH_OFF_SECONDS, _switchOffAnimator, TweenClock.Real);
        // SINK_DEPTH is a world height, not an offset: a body at height 1 travels 3.5 down.
        _sink = obj.Transform.TweenPositionY(SINK_DEPTH, GROUND_SINK_SECONDS).SetDelay(GROUND_SINK_DELAY)
            .SetEase(Ease.InQuad).OnComplete(_finishDeath);
    }

    public void PlayFlyingDeathAnimation(Enemy enemy, UnitConfigSO config, GameObject obj)
    {
        Begin(enemy, config, obj);
        // Shrinks the first child and leaves the root's scale alone. An object without children
        // still finishes, because the timer below does not depend on this tween.
        if (obj.Transform.ChildCount > 0) _shrink = obj.Transform.GetChild(0).TweenScale(0f, FLYING_SHRINK_SECONDS);
        // The finishing timer is kept in the _switchOff field, so KillAllTweens reaches it too.
        _switchOff = obj.World.Tweens.CallLater(FLYING_RETURN_SECONDS, _finishDeath, TweenClock.Game);
    }

    /// <summary>
    /// Called in the middle of a death, this stops FinishDeath from running: the enemy is not
    /// unregistered, no win is reported and the object does not go back to the pool from here.
    /// </summary>
    public void KillAllTweens()
    {
        _hover.Kill();
        _shrinkCollider.Kill();
        _switchOff.Kill();
        _sink.Kill();
        _shrink.Kill();
        _hover = _shrinkCollider = _switchOff = _sink = _shrink = default;
    }

    private void Begin(Enemy enemy, UnitConfigSO config, GameObject obj)
    {
        _dying = enemy;
        _dyingKey = config.UnitPoolKey;
        _dyingObject = obj;
    }

    private void FinishDeath()
    {
        var enemy = _dying;
        var obj = _dyingObject;
        // The fields are cleared before the calls below, so a repeated call ends at the null check
        // and cannot return the object twice.
        _dying = null;
        _dyingObject = null;
        if (enemy == null || obj == null) return;
        _tracker.Unregister(enemy);
        // The count comes after Unregister, or the dying enemy would count itself and the wave
        // would stay open. With two enemies left, the first death leaves 1 and the second leaves 0
        // and wins.
        if (_tracker.GetEnemies().Count == 0) _levelManager.OnWaveCompleted(true);
        _pool.Return(_dyingKey, obj);
    }
}

/// <summary>The coin that rises from a dying enemy and fades.</summary>
public sealed class EnemyDiePrice : Behaviour
{
    public const float DURATION = 0.5f;
    public const float FADE_TIME = 0.3f;

    private Vector3 _startPosition;
    private Color _startColor;
    private Sequence _sequence;
    private bool _remembered;
    private readonly Action _hide;
    private readonly Func<Color> _getColor;
    private readonly Action<Color> _setColor;

    public EnemyDiePrice()
    {
        _hide = () => GameObject.SetActive(false);
        _getColor = () => Image?.Material.Color ?? Color.White;
        _setColor = c => { if (Image != null) Image.Material.Color = c; };
    }

    /// <summary>The drawn coin; its colour fades.</summary>
    public MeshRenderer? Image { get; set; }

    private AnvilRider.Game.Settings.MotionSettings? _motion;

    public void Construct(AnvilRider.Game.Settings.MotionSettings motion) => _motion = motion;

    protected override void OnStart() => Remember();

    /// <summary>
    /// Takes the resting position and colour once, from OnStart or the first Launch, whichever
    /// comes first. Without the guard, an OnStart after a Launch would record a coin in flight and
    /// hide it.
    /// </summary>
    private void Remember()
    {
        if (_remembered) return;
        _remembered = true;
        _startPosition = Transform.LocalPosition;
        _startColor = Image?.Material.Color ?? Color.White;
        GameObject.SetActive(false);
    }

    public void Launch(EconomyServices.CraftCurrencyType currencyType, IRandom random)
    {
        Remember();
        // The old sequence has to stop before the reset, or it would go on moving and fading the
        // coin against the new one.
        _sequence.AsTween.Kill();
        GameObject.SetActive(true);
        Transform.LocalPosition = _startPosition;
        if (Image != null) Image.Material.Color = _startColor;
        // Sideways drift, from 0.2 toward negative X to 0.5 toward positive X.
        float o = random.RandomRangeFloat(-0.2f, 0.5f);
        var tweens = World.Tweens;
        var seq = tweens.CreateSequence()
            .Append(Transform.TweenLocalPosition(_startPosition + new Vector3(o, 1f, -1f), DURATION));
        // Steps run one after another: 0.5 s of flight, 0.3 s of fade, then hidden at 0.8 s.
        // Without an image there is no fade, and the coin hides at 0.5 s.
        if (Image != null) seq = seq.Append(tweens.Fade(_getColor, _setColor, 0f, FADE_TIME));
        _sequence = seq.AppendCallback(_hide);
        // Reduced motion: the coin flies in a shorter time.
        if (_motion is { Reduced: true }) _sequence.SetTimeScale(1f / AnvilRider.Game.Settings.MotionSettings.REDUCED_DURATION);
        _sequence.AsTween.LinkTo(GameObject);
    }

    /// <summary>
    /// Also runs when _hide switches the coin off at the end of its own sequence.
    /// </summary>
    protected override void OnDisable() => _sequence.AsTween.Kill();
}
