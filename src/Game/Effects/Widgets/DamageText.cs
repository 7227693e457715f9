using System.Numerics;
using AnvilRider.Game.Pooling;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Tweening;
using AnvilRider.Platform.UI;

namespace AnvilRider.Game.Effects;

/// <summary>The number of a normal hit: rises and fades over 0.8 s, then goes back to its pool.</summary>
public sealed class DamageText : Behaviour, IPoolable, Units.IDamageNumber
{
    /// <summary>Room for any amount a hit shows: a sign and the digits of a whole number.</summary>
    public const int NUMBER_CHARS = 21;

    public const string POOL_KEY = "DamageText";
    /// <summary>
    /// CritDamageUI uses this Z as well, so both kinds of number lie in one plane.
    /// </summary>
    public const float DEPTH = 0.5f;

    private readonly float _moveUp = BattleWidgets.NUMBER_RISE;
    private readonly float _duration = 0.8f;
    private IPoolService? _pool;
    private Color _baseColor = Color.White;
    private Vector3 _startPos;
    private Sequence _sequence;
    private readonly Func<Color> _getColor;
    private readonly Action<Color> _setColor;
    private readonly Action _onDone;

    public DamageText()
    {
        // Made with the copy (while its pool is filled), so each hit builds its tween without new
        // delegates and the first hit of a copy neither.
        _getColor = () => Text!.Color;
        _setColor = c => Text!.Color = c;
        _onDone = () => _pool?.Return(POOL_KEY, GameObject);
    }

    public Label? Text { get; set; }

    public void Construct(IPoolService pool) => _pool = pool;

    // The label's digits buffer, made while the pool is filled rather than at the copy's first hit.
    protected override void PrepareFirstActivation()
    {
        Text?.ReserveChars(NUMBER_CHARS);
        GetComponentInChildren<LabelShadow>(includeInactive: true)?.ReserveChars(NUMBER_CHARS);
    }

    protected override void OnAwake()
    {
        if (Text != null) _baseColor = Text.Color;
    }

    public void Show(float damage, Vector3 worldPos)
    {
        _sequence.Kill();
        if (Text == null) return;
        // The digits go into the label's own buffer: an amount never shown before makes no string.
        Text.SetNumber(NumberText.Round(damage));
        Text.Color = _baseColor;
        _startPos = new Vector3(worldPos.X, worldPos.Y, DEPTH);
        Transform.Position = _startPos;
        _sequence = World.Tweens.CreateSequence()
            .Append(Transform.TweenPositionY(_startPos.Y + _moveUp, _duration))
            .Join(World.Tweens.Fade(_getColor, _setColor, 0f, _duration))
            .AppendCallback(_onDone)
            .LinkTo(GameObject);
    }

    /// <summary>Shown where the pool placed it (the unit's text point).</summary>
    void Units.IDamageNumber.Show(float amount) => Show(amount, Transform.Position);

    public void OnSpawned(IPoolData? data) { }

    public void OnDespawned() => _sequence.Kill();

    protected override void OnDestroy() => _sequence.Kill();
}
