using System.Numerics;
using AnvilRider.Game.Pooling;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Tweening;
using AnvilRider.Platform.UI;

namespace AnvilRider.Game.Effects;

/// <summary>The bigger number of a critical hit ("-70"): rises, holds, fades, then goes back to its pool.</summary>
public sealed class CritDamageUI : Behaviour, IPoolable, Units.IDamageNumber
{
    public const string POOL_KEY = "CritDamageUI";

    private readonly float _moveUp = BattleWidgets.NUMBER_RISE;
    private readonly float _duration = 0.7f;
    private IPoolService? _pool;
    private Vector3 _startPos;
    private Sequence _sequence;
    private Func<float>? _getAlpha;
    private Action<float>? _setAlpha;
    private Action? _onDone;

    public Label? Text { get; set; }

    public CanvasGroup? CanvasGroup { get; set; }

    public void Construct(IPoolService pool) => _pool = pool;

    protected override void OnAwake()
    {
        _getAlpha = () => CanvasGroup!.Alpha;
        _setAlpha = a => CanvasGroup!.Alpha = a;
        _onDone = () => _pool?.Return(POOL_KEY, GameObject);
    }

    public void Show(float damage, Vector3 worldPos)
    {
        _sequence.Kill();
        if (Text != null) Text.Text = NumberText.Negative(damage);
        if (CanvasGroup != null) CanvasGroup.Alpha = 1f;
        _startPos = new Vector3(worldPos.X, worldPos.Y, DamageText.DEPTH);
        Transform.Position = _startPos;
        var sequence = World.Tweens.CreateSequence()
            .Append(Transform.TweenPositionY(_startPos.Y + _moveUp, _duration))
            .AppendInterval(0.5f);
        if (CanvasGroup != null) sequence.Append(World.Tweens.To(_getAlpha!, _setAlpha!, 0f, _duration / 2f));
        _sequence = sequence.AppendCallback(_onDone!).LinkTo(GameObject);
    }

    /// <summary>Shown where the pool placed it (the unit's text point).</summary>
    void Units.IDamageNumber.Show(float amount) => Show(amount, Transform.Position);

    public void OnSpawned(IPoolData? data) { }

    public void OnDespawned() => _sequence.Kill();

    protected override void OnDestroy() => _sequence.Kill();
}
