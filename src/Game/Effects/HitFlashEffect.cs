using AnvilRider.Game.Game;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Rendering;
using AnvilRider.Platform.Tweening;

namespace AnvilRider.Game.Effects;

/// <summary>
/// Makes a unit's model glow softly for a moment when hit. A flash runs its length from its first
/// hit, and the next waits a short rest, so a unit under steady fire is still mostly its own colour.
/// The glow of every part is saved once, when it is first taken in.
/// </summary>
public sealed class HitFlashEffect
{
    public const float FLASH_DURATION = 0.08f;
    /// <summary>Game seconds after a flash before a hit may flash the unit again.</summary>
    public const float REST_DURATION = 0.2f;
    public static readonly Color FlashColor = new(0.28f, 0.28f, 0.28f, 0.28f);

    private readonly Transform _model;
    private readonly ICoroutineRunner? _runner;
    private readonly List<Material> _materials = new();
    private readonly List<Color> _originalEmissionColors = new();
    private readonly HashSet<Material> _known = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _scratch = new();
    private readonly float _flashDuration = FLASH_DURATION;
    private readonly Action _onFlashEnd;
    private double _restEndsAt;
    private bool _isFlashing;
    private Tween _flashEnd;

    public HitFlashEffect(Transform model, ICoroutineRunner? runner)
    {
        _model = model;
        _runner = runner;
        _onFlashEnd = OnFlashEnd;
    }

    public bool IsFlashing => _isFlashing;

    /// <summary>How many materials the flash colours.</summary>
    public int MaterialCount => _materials.Count;

    /// <summary>Collects the material of every mesh renderer on the model and its active parts, with its glow now.</summary>
    public void Init()
    {
        _materials.Clear();
        _originalEmissionColors.Clear();
        _known.Clear();
        TakeIn();
    }

    /// <summary>
    /// Adds the parts shown since (new gear) with the glow they rest at; the parts known already keep
    /// the glow saved for them, so a piece still lit by its equip flash or a hit is never saved lit.
    /// </summary>
    public void TakeIn()
    {
        _scratch.Clear();
        _model.GameObject.GetComponentsInChildren(_scratch);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var material = _scratch[i].Material;
            if (!_known.Add(material)) continue;
            _materials.Add(material);
            _originalEmissionColors.Add(EquipFlash.RestColor(material));
            if (_isFlashing && _model.World.IsShown) material.SetColor(Material.EMISSION_COLOR, FlashColor);
        }
        _scratch.Clear();
    }

    // The end of the flash is a pooled delayed call on game time, so a hit in a steady frame allocates nothing.
    public void Flash()
    {
        if (_runner == null || _isFlashing) return;
        if (_model.World.Clock.Time < _restEndsAt) return;
        _isFlashing = true;
        // Unshown, the glow is left out; its timing, which decides when the next hit flashes, is kept.
        if (_model.World.IsShown)
            for (int i = 0; i < _materials.Count; i++) _materials[i].SetColor(Material.EMISSION_COLOR, FlashColor);
        _flashEnd = _model.World.Tweens.CallLater(_flashDuration, _onFlashEnd, TweenClock.Game);
    }

    /// <summary>Drops a flash under way without touching the colours (they are taken in again next).</summary>
    public void Forget()
    {
        _flashEnd.Kill();
        _isFlashing = false;
        _restEndsAt = 0d;
    }

    public void ResetEffect()
    {
        _flashEnd.Kill();
        Restore();
        _isFlashing = false;
        _restEndsAt = 0d;
    }

    private void OnFlashEnd()
    {
        Restore();
        _isFlashing = false;
        _restEndsAt = _model.World.Clock.Time + REST_DURATION;
    }

    private void Restore()
    {
        if (!_model.World.IsShown) return;
        for (int i = 0; i < _materials.Count; i++) _materials[i].SetColor(Material.EMISSION_COLOR, _originalEmissionColors[i]);
    }
}
