using System.Numerics;
using AnvilRider.Game.Pooling;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Tweening;
using AnvilRider.Platform.UI;

namespace AnvilRider.Game.Effects;

/// <summary>The bigger number of a critical hit ("-70"): rises, holds, fades, then goes back to its pool.</summary>
public sealed class CritDamageUI : Behaviour, IPoolable, Units.IDamageNumber
{
    /// <summary>Room for any amount a hit shows: a sign and the digits of a whole number.</summary>
    public const int NUMBER_CHARS = 21;

    public const string POOL_KEY = "CritDamageUI";

    private readonly float _moveUp = BattleWidgets.NUMBER_RISE;
    private readonly float _duration = 0.7f;
    private IPoolService? _pool;
    private Vector3 _startPos;
    private Sequence _sequence;
    private readonly Func<float> _getAlpha;
    private readonly Action<float> _setAlpha;
    private readonly Action _onDone;

    public CritDamageUI()
    {
        // Made with the copy (while its pool is filled): no hit, the copy's first neither, makes delegates.
        _getAlpha = () => CanvasGroup!.Alpha;
        _setAlpha = a => CanvasGroup!.Alpha = a;
        _onDone = () => _pool?.Return(POOL_KEY, GameObject);
    }

    public Label? Text { get; set; }

    public CanvasGroup? CanvasGroup { get; set; }

    public void Construct(IPoolService pool) => _pool = pool;

    // The label's digits buffer, made while the pool is filled rather than at the copy's first hit.
    protected override void PrepareFirstActivation()
    {
        Text?.ReserveChars(NUMBER_CHARS);
        GetComponentInChildren<LabelShadow>(includeInactive: true)?.ReserveChars(NUMBER_CHARS);
    }

    public void Show(float damage, Vector3 worldPos)
    {
        _sequence.Kill();
        // Into the label's own buffer: an amount never shown before makes no string.
        Text?.SetNumber(NumberText.Round(damage), "-");
        if (CanvasGroup != null) CanvasGroup.Alpha = 1f;
        _startPos = new Vector3(worldPos.X, worldPos.Y, DamageText.DEPTH);
        Transform.Position = _startPos;
        var sequence = World.Tweens.CreateSequence()
            .Append(Transform.TweenPositionY(_startPos.Y + _moveUp, _duration))
            .AppendInterval(0.5f);
        if (CanvasGroup != null) sequence.Append(World.Tweens.To(_getAlpha, _setAlpha, 0f, _duration / 2f));
        _sequence = sequence.AppendCallback(_onDone).LinkTo(GameObject);
    }

    /// <summary>Shown where the pool placed it (the unit's text point).</summary>
    void Units.IDamageNumber.Show(float amount) => Show(amount, Transform.Position);

    public void OnSpawned(IPoolData? data) { }

    /// <summary>
    /// If the object goes back before the sequence ends, the kill keeps the final callback from
    /// returning it again.
    /// </summary>
    public void OnDespawned() => _sequence.Kill();

    protected override void OnDestroy() => _sequence.Kill();
}
