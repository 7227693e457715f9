using AnvilRider.Game.Game;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Rendering;
using AnvilRider.Platform.Tweening;

namespace AnvilRider.Game.Effects;

/// <summary>
/// Makes a unit's model glow white for a moment when hit; hits during the glow only prolong it,
/// so a burst of hits is one flash that ends 0.1 s after the last.
/// </summary>
public sealed class HitFlashEffect
{
    public const float FLASH_DURATION = 0.1f;
    public static readonly Color FlashColor = new(0.7f, 0.7f, 0.7f, 0.7f);

    private readonly Transform _model;
    private readonly ICoroutineRunner? _runner;
    private readonly List<Material> _materials = new();
    private readonly List<Color> _originalEmissionColors = new();
    private readonly List<MeshRenderer> _scratch = new();
    private readonly float _flashDuration = FLASH_DURATION;
    private readonly Action _onFlashEnd;
    private double _flashEndsAt;
    private bool _isFlashing;
    private Tween _flashEnd;

    public HitFlashEffect(Transform model, ICoroutineRunner? runner)
    {
        _model = model;
        _runner = runner;
        _onFlashEnd = OnFlashEnd;
    }

    public bool IsFlashing => _isFlashing;

    /// <summary>Collects the material of every mesh renderer on the model and its active parts, with its emission now.</summary>
    public void Init()
    {
        _materials.Clear();
        _originalEmissionColors.Clear();
        _scratch.Clear();
        _model.GameObject.GetComponentsInChildren(_scratch);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var material = _scratch[i].Material;
            _materials.Add(material);
            _originalEmissionColors.Add(material.GetColor(Material.EMISSION_COLOR));
        }
        _scratch.Clear();
    }

    // The end of the flash is a pooled delayed call on game time, so a hit in a steady frame allocates nothing.
    public void Flash()
    {
        if (_runner == null) return;
        _flashEndsAt = _model.World.Clock.Time + _flashDuration;
        if (_isFlashing) return;
        _isFlashing = true;
        for (int i = 0; i < _materials.Count; i++) _materials[i].SetColor(Material.EMISSION_COLOR, FlashColor);
        _flashEnd = _model.World.Tweens.CallLater(_flashDuration, _onFlashEnd, TweenClock.Game);
    }

    public void ResetEffect()
    {
        _flashEnd.Kill();
        Restore();
        _isFlashing = false;
        _flashEndsAt = 0d;
    }

    // A hit during the glow moved its end: wait for the rest, else put the saved glow back.
    private void OnFlashEnd()
    {
        float left = (float)(_flashEndsAt - _model.World.Clock.Time);
        if (left > 0f)
        {
            _flashEnd = _model.World.Tweens.CallLater(left, _onFlashEnd, TweenClock.Game);
            return;
        }
        Restore();
        _isFlashing = false;
    }

    private void Restore()
    {
        for (int i = 0; i < _materials.Count; i++) _materials[i].SetColor(Material.EMISSION_COLOR, _originalEmissionColors[i]);
    }
}
