using System.Numerics;
using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Pooling;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Tweening;
using AnvilRider.Platform.UI;
using AnvilRider.Platform.UI.Sprites;

namespace AnvilRider.Game.UI;

/// <summary>
/// A pooled coin or hammer icon that drifts a little from where it appears and fades, then goes
/// back to its pool by itself.
/// </summary>
public sealed class PriceIcon : Behaviour, IPoolable
{
    public const string POOL_KEY = "PriceIcon";
    public const float DURATION = 0.3f;
    public const float FADE_TIME = 0.3f;

    private readonly Action _returnToPool;
    private IPoolService? _poolService;
    private Tween _sequence;

    public PriceIcon() => _returnToPool = ReturnToPool;

    public Image? Image { get; set; }

    public Sprite CoinSprite { get; set; } = SpriteLibrary.Coin;

    public Sprite HammersSprite { get; set; } = SpriteLibrary.Hammer;

    public void Construct(IPoolService poolService) => _poolService = poolService;

    /// <summary>Appears at <paramref name="position"/> (world), drifts by <paramref name="randPosition"/> and fades.</summary>
    public void Play(CraftCurrencyType currencyType, Vector3 position, Vector3 randPosition)
    {
        _sequence.Kill();
        Transform.Position = position;
        Transform.LocalScale = Vector3.One;
        var start = Transform.Position;
        if (Image != null)
        {
            Image.Sprite = currencyType == CraftCurrencyType.Hammers ? HammersSprite : CoinSprite;
            Image.Color = Color.White;
        }
        var sequence = World.Tweens.CreateSequence()
            .Append(Transform.TweenPosition(start + randPosition, DURATION).SetEase(Ease.OutQuad));
        if (Image != null) sequence.Append(Image.TweenFade(0f, FADE_TIME));
        _sequence = sequence.OnComplete(_returnToPool).SetTarget(this).LinkTo(GameObject);
    }

    public void OnSpawned(IPoolData? data) { }

    /// <summary>Taken back early: the drift stops here.</summary>
    public void OnDespawned() => _sequence.Kill();

    protected override void OnDisable() => _sequence.Kill();

    private void ReturnToPool()
    {
        _sequence = default;
        _poolService?.Return(POOL_KEY, GameObject);
    }

    /// <summary>The pool's template: an icon about the size of a counter's.</summary>
    public static Template CreateTemplate() => new(POOL_KEY, root =>
    {
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(90f, 90f);
        var image = root.AddImage(SpriteLibrary.Coin, Color.White);
        image.ReceivesPointer = false;
        root.AddComponent(new PriceIcon { Image = image });
    });
}
