using System.Collections;
using AnvilRider.Game.Game;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Rendering;
using AnvilRider.Platform.Routines;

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
    private float _flashTimer;
    private bool _isFlashing;
    private Routine? _routine;

    public HitFlashEffect(Transform model, ICoroutineRunner? runner)
    {
        _model = model;
        _runner = runner;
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

    public void Flash()
    {
        if (_runner == null) return;
        _flashTimer = _flashDuration;
        if (!_isFlashing) _routine = _runner.StartRoutine(FlashRoutine());
    }

    public void ResetEffect()
    {
        if (_routine != null)
        {
            _runner?.StopRoutine(_routine);
            _routine = null;
        }
        Restore();
        _isFlashing = false;
        _flashTimer = 0f;
    }

    private IEnumerator FlashRoutine()
    {
        _isFlashing = true;
        for (int i = 0; i < _materials.Count; i++) _materials[i].SetColor(Material.EMISSION_COLOR, FlashColor);
        while (_flashTimer > 0f)
        {
            _flashTimer -= _model.World.Clock.DeltaTime;
            yield return null;
        }
        Restore();
        _isFlashing = false;
        _routine = null;
    }

    private void Restore()
    {
        for (int i = 0; i < _materials.Count; i++) _materials[i].SetColor(Material.EMISSION_COLOR, _originalEmissionColors[i]);
    }
}
