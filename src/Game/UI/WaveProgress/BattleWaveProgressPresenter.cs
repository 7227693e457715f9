using System.Globalization;
using AnvilRider.Game.Game;
using AnvilRider.Game.Level;
using AnvilRider.Game.Managers;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.UI;

/// <summary>Turns the level manager's progress into the wave strip: "zone  n/10" and the wave dots.</summary>
public sealed class BattleWaveProgressPresenter : Behaviour
{
    public const int SUB_LEVELS_PER_ZONE = 10;

    private readonly LevelProgressChanged _onProgressChanged;
    private ILevelManager? _levelManager;
    private GameConfigSO? _gameConfig;
    /// <summary>
    /// True from a successful subscription until OnDestroy, so only a subscription that was made is
    /// taken back.
    /// </summary>
    private bool _subscribed;

    public BattleWaveProgressPresenter() => _onProgressChanged = OnProgressChanged;

    public BattleWaveProgressView? View { get; set; }

    public void Construct(ILevelManager levelManager, GameConfigSO gameConfig)
    {
        _levelManager = levelManager;
        _gameConfig = gameConfig;
    }

    protected override void OnAwake()
    {
        if (_levelManager == null) return;
        _levelManager.OnProgressChanged += _onProgressChanged;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed && _levelManager != null) _levelManager.OnProgressChanged -= _onProgressChanged;
        _subscribed = false;
    }

    /// <summary>The strip's label: the zone's name, two spaces, the sub-level out of ten.</summary>
    public static string BattleLabel(GameConfigSO? config, int globalLevel, int viewSubLevel)
    {
        var buffer = new char[64];
        return new string(WriteBattleLabel(ref buffer, config, globalLevel, viewSubLevel));
    }

    // Written into a kept buffer (grown only for a longer zone name): a wave's end makes no string.
    private static ReadOnlySpan<char> WriteBattleLabel(ref char[] buffer, GameConfigSO? config, int globalLevel, int viewSubLevel)
    {
        string zone = config?.ZoneNameForLevel(globalLevel) ?? string.Empty;
        int written;
        while (!buffer.AsSpan().TryWrite(CultureInfo.InvariantCulture, $"{zone}  {viewSubLevel}/{SUB_LEVELS_PER_ZONE}", out written))
            buffer = new char[buffer.Length * 2];
        return buffer.AsSpan(0, written);
    }

    private char[] _label = new char[64];

    private void OnProgressChanged(int globalLevel, LevelConfigSO? level, int viewSubLevel, int waveIndex)
    {
        if (View == null) return;
        View.SetBattleLabel(WriteBattleLabel(ref _label, _gameConfig, globalLevel, viewSubLevel));
        View.ShowWaves(level?.Waves.Count ?? 0, waveIndex);
    }
}
