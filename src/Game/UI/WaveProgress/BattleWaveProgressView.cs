using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI;

namespace AnvilRider.Game.UI;

/// <summary>
/// The wave strip: the zone label and a row of dots joined by lines, in a layout for levels of two
/// waves and one for three. The line before the current dot fills smoothly when the wave changes.
/// </summary>
public sealed class BattleWaveProgressView : Behaviour
{
    private readonly Action _onLineFilled;
    private int _previousWaveIndex = -1;
    private WavePointView? _pointToBounce;

    public BattleWaveProgressView() => _onLineFilled = OnLineFilled;

    /// <summary>What the strip draws; hidden until the first progress arrives.</summary>
    public GameObject? Strip { get; set; }

    public Label? BattleText { get; set; }

    public GameObject? Waves2Layout { get; set; }

    public GameObject? Waves3Layout { get; set; }

    public IReadOnlyList<WavePointView> Points2 { get; set; } = Array.Empty<WavePointView>();

    public IReadOnlyList<WavePointView> Points3 { get; set; } = Array.Empty<WavePointView>();

    public IReadOnlyList<WaveLineView> Lines2 { get; set; } = Array.Empty<WaveLineView>();

    public IReadOnlyList<WaveLineView> Lines3 { get; set; } = Array.Empty<WaveLineView>();

    public void SetBattleLabel(string text) => SetBattleLabel(text.AsSpan());

    public void SetBattleLabel(ReadOnlySpan<char> text)
    {
        Strip?.SetActive(true);
        BattleText?.SetText(text);
    }

    public void ShowWaves(int totalWaves, int currentWaveIndex)
    {
        Strip?.SetActive(true);
        Waves2Layout?.SetActive(totalWaves == 2);
        Waves3Layout?.SetActive(totalWaves == 3);
        var points = totalWaves == 2 ? Points2 : Points3;
        var lines = totalWaves == 2 ? Lines2 : Lines3;
        int w = currentWaveIndex;

        for (int i = 0; i < points.Count; i++)
        {
            if (i < w) points[i].SetCompleted();
            else if (i == w) points[i].SetCurrent(bounce: false);
            else points[i].SetFuture();
        }

        for (int i = 0; i < lines.Count; i++)
        {
            if (i < w - 1)
            {
                lines[i].SetFilledInstant();
            }
            else if (i == w - 1 && w != _previousWaveIndex)
            {
                _pointToBounce = w < points.Count ? points[w] : null;
                lines[i].FillSmooth(_onLineFilled);
            }
            else if (i == w - 1)
            {
                // The same wave announced again: the line to it stays full (or goes on filling).
                if (!lines[i].IsFilling) lines[i].SetFilledInstant();
            }
            else
            {
                lines[i].ResetLine();
            }
        }
        _previousWaveIndex = w;
    }

    // A disabled strip forgets what it showed, so the next change after it comes back animates again.
    protected override void OnDisable() => _previousWaveIndex = -1;

    private void OnLineFilled()
    {
        var point = _pointToBounce;
        _pointToBounce = null;
        point?.SetCurrent(bounce: true);
    }
}
