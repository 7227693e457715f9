using AnvilRider.Game.EconomyServices;
using AnvilRider.Game.Events;
using AnvilRider.Game.Game;
using AnvilRider.Game.Settings;
using AnvilRider.Game.Tier;
using AnvilRider.Platform.Audio;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Time;

namespace AnvilRider.Game.Audio;

/// <summary>
/// Makes the effects at start-up, hands them to the sound output and plays them as the game
/// reports what happened, at the player's volume. Without a device the game says so once and runs silent.
/// </summary>
public sealed class GameSounds
{
    /// <summary>Coin sounds closer together than this merge into one, so a shower of drops is not a buzz.</summary>
    public const float COIN_SPACING_SECONDS = 0.08f;

    private readonly ISoundOutput _output;
    private readonly PlayerSettingsService _settings;
    private readonly IClock _clock;
    private int _lastHammers = -1;
    private int _lastCoins = -1;
    private double _lastCoinSound = double.NegativeInfinity;
    private int _saleFrame = -1;

    public GameSounds(ISoundOutput output, PlayerSettingsService settings, IClock clock, ILog log, IGameEventBus eventBus,
        ICoinsService coins, IHammersService hammers, ITierUpgradeService tierUpgrade)
    {
        _output = output;
        _settings = settings;
        _clock = clock;
        // Nothing would be heard without a device: its clips are named, not rendered.
        foreach (var effect in Enum.GetValues<SoundEffect>())
            output.AddClip(SoundSynth.ClipName(effect), output.HasDevice ? SoundSynth.Render(effect) : ReadOnlySpan<float>.Empty, SoundSynth.SAMPLE_RATE);
        if (!output.HasDevice) log.Info("[Sound] No audio device is available: the game runs silent.");

        eventBus.Subscribe<ItemEquippedEvent>(_ => Play(SoundEffect.Equip));
        eventBus.Subscribe<ItemSoldEvent>(_ =>
        {
            _saleFrame = _clock.FrameCount;
            Play(SoundEffect.Sale);
        });
        eventBus.Subscribe<WaveEndedEvent>(e => Play(e.Won ? SoundEffect.WaveWon : SoundEffect.Defeat));
        tierUpgrade.OnUpgradeCompleted += () => Play(SoundEffect.ForgeUpgradeDone);
        _lastHammers = hammers.Current;
        _lastCoins = coins.Current;
        hammers.OnHammersChanged += OnHammersChanged;
        coins.OnCoinsChanged += OnCoinsChanged;
    }

    public void Play(SoundEffect effect)
    {
        float volume = _settings.Current.EffectiveVolume;
        if (volume > 0f) _output.Play(SoundSynth.ClipName(effect), volume);
    }

    // A hammer spent is a craft: the strike.
    private void OnHammersChanged(int amount)
    {
        if (amount < _lastHammers) Play(SoundEffect.HammerStrike);
        _lastHammers = amount;
    }

    private void OnCoinsChanged(int amount)
    {
        bool gained = amount > _lastCoins;
        _lastCoins = amount;
        // The sale has its own sound; the coins it paid arrive in the same frame.
        if (!gained || _saleFrame == _clock.FrameCount) return;
        double now = _clock.RealSecondsSinceStart;
        if (now - _lastCoinSound < COIN_SPACING_SECONDS) return;
        _lastCoinSound = now;
        Play(SoundEffect.Coin);
    }
}
