using System.Collections;
using AnvilRider.Game.Game;
using AnvilRider.Game.OfflineEarning;
using AnvilRider.Game.Save;
using AnvilRider.Game.Tier;
using AnvilRider.Platform.Core;

namespace AnvilRider.Game.Managers;

/// <summary>
/// Keeps the global clocks going: ticks the forge upgrade with the real time played every frame,
/// hands time spent away to the forge, and offers the offline reward at start and on return.
/// </summary>
public sealed class GameManager : Behaviour, IGameManager, IAppResumeListener
{
    private IOfflineEarningService? _offlineEarningService;
    private IUIManager? _uiManager;
    private ITutorialManager? _tutorialManager;
    private ITierUpgradeService? _tierUpgradeService;
    private IOfflineSecondsProvider? _offlineSecondsProvider;
    private IAppResumeNotifier? _appResumeNotifier;

    public void Construct(
        IOfflineEarningService offlineEarningService,
        IUIManager uiManager,
        ITutorialManager tutorialManager,
        ITierUpgradeService tierUpgradeService,
        IOfflineSecondsProvider offlineSecondsProvider,
        IAppResumeNotifier appResumeNotifier)
    {
        _offlineEarningService = offlineEarningService;
        _uiManager = uiManager;
        _tutorialManager = tutorialManager;
        _tierUpgradeService = tierUpgradeService;
        _offlineSecondsProvider = offlineSecondsProvider;
        _appResumeNotifier = appResumeNotifier;
    }

    /// <summary>The battle camera's glide, set by the scene.</summary>
    public CameraController? CameraController { get; set; }

    public void MoveCamera(bool isBattle, float dt) => CameraController?.Move(isBattle, dt);

    public void ResetCameraPosition() => CameraController?.ResetCameraPosition();

    protected override void OnEnable() => _appResumeNotifier?.Register(this);

    protected override void OnDisable() => _appResumeNotifier?.Unregister(this);

    protected override void OnStart()
    {
        World.Application.SleepTimeout = ApplicationSettings.SLEEP_NEVER;
        float offline = _offlineSecondsProvider?.GetOfflineSeconds() ?? 0f;
        // The forge runs whatever the tutorial says; the reward waits for the tutorial's forge step.
        if (offline > 0) _tierUpgradeService?.ApplyOfflineTime(offline);
        StartRoutine(CheckOfflineEarningNextFrame(offline));
    }

    protected override void OnUpdate()
    {
        // Real time played, not the unscaled frame time as such: a stretch without frames after a
        // pause is time away, which the resume hands over (and the tutorial may hold back).
        _tierUpgradeService?.Tick(_offlineSecondsProvider?.PlayedDeltaTime ?? 0f);
    }

    public void OnAppResumed(float offlineSecondsRealtime)
    {
        if (!(offlineSecondsRealtime > 0) || !IsLabButtonStepPassed()) return;
        _tierUpgradeService?.ApplyOfflineTime(offlineSecondsRealtime);
        CalculateAndOffer(offlineSecondsRealtime);
    }

    private IEnumerator CheckOfflineEarningNextFrame(float offlineSeconds)
    {
        yield return null;
        CheckOfflineEarning(offlineSeconds);
    }

    private void CheckOfflineEarning(float offlineSeconds)
    {
        if (!IsLabButtonStepPassed()) return;
        CalculateAndOffer(offlineSeconds);
    }

    private void CalculateAndOffer(float offlineSeconds)
    {
        if (_offlineEarningService == null) return;
        _offlineEarningService.CheckAndCalculate();
        if (offlineSeconds >= _offlineEarningService.MinOfflineMinutes * 60f)
            _uiManager?.ShowOfflineEarningDialog(_offlineEarningService.Reward);
    }

    private bool IsLabButtonStepPassed() => _tutorialManager != null && _tutorialManager.IsLabButtonStepPassed();
}
