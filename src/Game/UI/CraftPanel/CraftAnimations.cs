using System.Collections;
using System.Numerics;
using AnvilRider.Game.Game;
using AnvilRider.Game.Pooling;
using AnvilRider.Game.Settings;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Randomness;
using AnvilRider.Platform.Routines;
using AnvilRider.Platform.Tweening;
using AnvilRider.Platform.UI;

namespace AnvilRider.Game.UI.CraftPanel;

/// <summary>The shower of flying coin labels when an equip or sale pays.</summary>
public sealed class CraftAnimations
{
    public const string FLY_COINS_POOL_KEY = "FlyCoinsPrice";
    public const int LABEL_COUNT = 10;
    public const float MAX_STAGGER = 0.04f;

    private readonly IPoolService _poolService;
    private readonly Transform _parentTransform;
    private readonly ICoroutineRunner _coroutineRunner;
    private readonly IRandom _random;

    public CraftAnimations(IPoolService poolService, Transform parentTransform, ICoroutineRunner coroutineRunner, IRandom random)
    {
        _poolService = poolService;
        _parentTransform = parentTransform;
        _coroutineRunner = coroutineRunner;
        _random = random;
    }

    /// <summary>Starts the shower of what a sale pays and returns at once.</summary>
    public void PlayPriceCoinsAnimation(Transform from, int coins, int minValue, int maxValue) =>
        _coroutineRunner.StartRoutine(PlayCoinsAnimation(from, coins, minValue, maxValue));

    /// <summary>
    /// Ten labels (fewer for a sale of under ten coins) whose figures add up to <paramref name="coins"/>:
    /// each shows about a tenth, varied a little but kept within the tier's range where the share
    /// fits it, so the shower never contradicts what the wallet gets.
    /// </summary>
    public IEnumerator PlayCoinsAnimation(Transform from, int coins, int minValue, int maxValue)
    {
        int count = LabelCount(coins);
        int remaining = coins;
        // One wait for the whole shower, given each label's stagger as it is yielded.
        var stagger = Wait.Seconds(0f);
        for (int i = 0; i < count; i++)
        {
            if (!_poolService.TryGetFromPool<FlyCoinsPrice>(FLY_COINS_POOL_KEY, Vector3.Zero, Quaternion.Identity, out var label) || label == null)
                yield break;
            int price = NextShare(remaining, count - i, minValue, maxValue, _random);
            remaining -= price;
            label.Transform.SetParent(_parentTransform.Parent, worldPositionStays: true);
            label.Transform.SetAsLastSibling();
            label.FlyToTarget(from, price, i);
            stagger.Seconds = _random.RandomRangeFloat(0f, MAX_STAGGER);
            yield return stagger;
        }
    }

    /// <summary>How many labels a sale of <paramref name="coins"/> sends: one per coin up to ten.</summary>
    public static int LabelCount(int coins) => Math.Clamp(coins, 0, LABEL_COUNT);

    /// <summary>
    /// The figure of the next label when <paramref name="left"/> labels still share <paramref name="remaining"/>
    /// coins: the even share, moved by up to a fifth; while the coins fit the range, this label and
    /// every later one stay in it. The last label takes the rest.
    /// </summary>
    public static int NextShare(int remaining, int left, int minValue, int maxValue, IRandom random)
    {
        if (left <= 1) return remaining;
        int share = remaining / left;
        int lo = share - share / 5, hi = share + share / 5;
        long others = left - 1;
        if (remaining >= left * (long)minValue && remaining <= left * (long)maxValue)
        {
            lo = (int)Math.Max(Math.Max(lo, minValue), remaining - others * maxValue);
            hi = (int)Math.Min(Math.Min(hi, maxValue), remaining - others * minValue);
        }
        // Every later label keeps at least one coin.
        hi = (int)Math.Min(hi, remaining - others);
        lo = Math.Max(lo, 1);
        return lo > hi ? Math.Max(1, Math.Min(share, remaining - (int)others)) : random.RandomRangeInt(lo, hi + 1);
    }
}

/// <summary>
/// One flying coin label: it jumps from the crafted icon down towards the coin side of the screen,
/// bounces, rises and fades, then goes back to its pool.
/// </summary>
public sealed class FlyCoinsPrice : Behaviour, IPoolable
{
    /// <summary>
    /// Made once in the constructor, so a reused label does not need a new delegate for its next
    /// flight.
    /// </summary>
    private readonly Action _returnToPool;
    private RectTransform? _rectTransform;
    private Sequence _sequence;
    private IPoolService? _poolService;
    private IRandom? _random;

    public FlyCoinsPrice() => _returnToPool = ReturnToPool;

    public Label? Text { get; set; }

    public CanvasGroup? CanvasGroup { get; set; }

    public float JumpDuration { get; set; } = 1f;
    public float JumpPower { get; set; } = 200f;
    public float BounceAlongDistance { get; set; } = 40f;
    public float BounceHeight { get; set; } = 30f;
    public float BounceDuration { get; set; } = 0.4f;
    public float RiseOffset { get; set; } = 50f;

    // Where the labels land, in the parent's space (the canvas, its centre at 0): low enough to pour
    // under the craft button, high enough that the lowest, after its bounce, still shows whole.
    public float LandingLowY { get; set; } = -880f;

    public float LandingHighY { get; set; } = -780f;
    public float RiseAndFadeDuration { get; set; } = 0.6f;

    private MotionSettings? _motion;

    /// <summary>
    /// Without a random source the label flies to a fixed target, and without motion settings it
    /// plays at full speed.
    /// </summary>
    public void Construct(IPoolService poolService, IRandom random, MotionSettings? motion = null)
    {
        _poolService = poolService;
        _random = random;
        _motion = motion;
    }

    protected override void PrepareFirstActivation() => Text?.ReserveChars(11);

    // Two rows of five places, about a label's width apart, taken in an order that scatters
    // the first few labels over the whole width, so a small sale spreads too.
    private static readonly int[] PlaceOrder = { 2, 7, 0, 9, 4, 5, 1, 8, 3, 6 };
    public const int COLUMNS = 5;
    public const float COLUMN_STEP = 190f;
    public const float ROW_JITTER = 5f;
    public const float COLUMN_JITTER = 15f;

    /// <summary>
    /// Where the label of a sale's <paramref name="index"/>-th coin lands before its bounce, without
    /// the small random nudge: each in a place of its own, so every figure can be read.
    /// </summary>
    public Vector2 LandingPlace(int index)
    {
        int place = PlaceOrder[((index % PlaceOrder.Length) + PlaceOrder.Length) % PlaceOrder.Length];
        float x = (place % COLUMNS - COLUMNS / 2) * COLUMN_STEP;
        float y = place < COLUMNS ? LandingHighY - ROW_JITTER : LandingLowY + ROW_JITTER;
        return new Vector2(x, y);
    }

    public void FlyToTarget(Transform startTransform, int price, int index)
    {
        _sequence.Kill();
        _rectTransform ??= GameObject.GetOrAddRect();
        Transform.LocalScale = Vector3.One;
        if (CanvasGroup != null) CanvasGroup.Alpha = 1f;
        // Into the label's own buffer (made while the pool was filled): a price shows without a string.
        Text?.SetNumber(price);

        var centre = new Vector2(0.5f, 0.5f);
        _rectTransform.AnchorMin = centre;
        _rectTransform.AnchorMax = centre;
        _rectTransform.Pivot = centre;
        var parent = Transform.Parent;
        var start = parent != null ? parent.WorldToLocalPoint(startTransform.Position) : startTransform.Position;
        _rectTransform.AnchoredPosition = new Vector2(start.X, start.Y);
        start = Transform.LocalPosition;

        var place = LandingPlace(index);
        float rx = _random?.RandomRangeFloat(-COLUMN_JITTER, COLUMN_JITTER) ?? 0f;
        float ry = _random?.RandomRangeFloat(-ROW_JITTER, ROW_JITTER) ?? 0f;
        var target = new Vector3(place.X + rx, place.Y + ry, 0f);
        var delta = target - start;
        var direction = delta.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(delta);
        var end = target + direction * BounceAlongDistance;

        var bounce = World.Tweens.CreateSequence()
            .Append(Transform.TweenLocalPosition(target + direction * (BounceAlongDistance / 2f) + new Vector3(0f, BounceHeight, 0f), BounceDuration / 2f))
            .Append(Transform.TweenLocalPosition(end, BounceDuration / 2f))
            .SetEase(Ease.OutSine);

        var s = World.Tweens.CreateSequence()
            .Append(Transform.TweenLocalJump(target, JumpPower, 1, JumpDuration))
            .Append(bounce)
            .Append(Transform.TweenLocalPositionY(end.Y + RiseOffset, RiseAndFadeDuration))
            .AppendInterval(0.5f);
        if (CanvasGroup != null) s.Insert(JumpDuration + BounceDuration + RiseAndFadeDuration, CanvasGroup.TweenAlpha(0f, RiseAndFadeDuration));
        if (_motion is { Reduced: true }) s.SetTimeScale(1f / MotionSettings.REDUCED_DURATION);
        _sequence = s.SetEase(Ease.OutSine).SetTarget(this).LinkTo(GameObject).OnComplete(_returnToPool);
    }

    public void OnSpawned(IPoolData? data) => _rectTransform = GameObject.GetOrAddRect();

    public void OnDespawned()
    {
        // A label can be returned before its flight is over; the old sequence must not go on
        // moving a pooled object.
        _sequence.Kill();
        _sequence = default;
    }

    private void ReturnToPool() => _poolService?.Return(CraftAnimations.FLY_COINS_POOL_KEY, GameObject);

    /// <summary>The pooled label's template: a bold gold number with a coin, under its own group alpha.</summary>
    public static readonly Template Template = new(CraftAnimations.FLY_COINS_POOL_KEY, root =>
    {
        var rect = root.GetOrAddRect();
        rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 80f));
        var group = root.AddComponent<CanvasGroup>();
        // The labels pass over the craft screen, so presses go through them to what lies below.
        group.BlocksPointer = false;
        var icon = UiBuild.Element(root, "Coin", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(64f, 64f))
            .AddImage(Platform.UI.Sprites.SpriteLibrary.Coin, Color.White);
        icon.ReceivesPointer = false;
        var text = UiBuild.Element(root, "Text", new Vector2(0f, 0.5f), new Vector2(72f, 0f), new Vector2(140f, 80f))
            .AddLabel("0", CraftPanelStyle.FLY_COINS_SIZE, CraftPanelStyle.CoinGold, bold: true, horizontal: HorizontalAlignment.Left);
        root.AddComponent(new FlyCoinsPrice { Text = text, CanvasGroup = group });
    });
}

/// <summary>An icon that pulses while it is shown, such as the green comparison arrow.</summary>
public sealed class GreenIconPulseAnimation : Behaviour
{
    private Sequence _sequence;

    protected override void OnEnable()
    {
        // Starts again from scale one, so a punch that was cut short does not become the new base
        // size.
        _sequence.Kill();
        Transform.LocalScale = Vector3.One;
        // One round is a 0.3 s punch and a 0.3 s rest. It loops without end, so OnDisable has to
        // stop it.
        _sequence = World.Tweens.CreateSequence()
            .Append(Transform.TweenPunchScale(new Vector3(0.3f), 0.3f, 1, 0.5f))
            .AppendInterval(0.3f)
            .SetLoops(-1, LoopType.Restart)
            .SetTarget(this)
            .LinkTo(GameObject);
    }

    protected override void OnDisable()
    {
        _sequence.Kill();
        Transform.LocalScale = Vector3.One;
    }
}
