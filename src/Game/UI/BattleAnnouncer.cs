using System.Numerics;
using AnvilRider.Game.Events;
using AnvilRider.Game.Game;
using AnvilRider.Game.Level;
using AnvilRider.Game.Managers;
using AnvilRider.Game.Settings;
using AnvilRider.Game.TrackerServices;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI;
using AnvilRider.Platform.UI.Sprites;

namespace AnvilRider.Game.UI;

/// <summary>
/// Marks the battle's moments in words over the world: a zone's name when the zone begins, a boss
/// wave as it starts, and a lost wave over the black cover. Each shows for a couple of seconds and
/// blocks nothing; with reduced motion it only fades, without the grow.
/// </summary>
public sealed class BattleAnnouncer : Behaviour
{
    public const string DEFEAT_TEXT = "Defeated \u2014 the level starts again";
    public const string BOSS_CAPTION = "Boss wave";
    public const string BOSS_TEXT = "The boss is here!";
    public const string ZONE_CAPTION_FORMAT = "Zone {0}";
    public const float TITLE_SIZE = 80f;
    public const float TITLE_HEIGHT = 170f;

    // From the canvas top: just above the screen's note, so a note that comes with a title stays clear of it.
    public static readonly float TitleTop = 1920f - Comforts.ScreenNote.REST_HEIGHT - Comforts.ScreenNote.Size.Y - 6f - TITLE_HEIGHT;

    private readonly LevelProgressChanged _onProgressChanged;
    private readonly Action<StartBattleEvent> _onStartBattle;
    private readonly Action<WaveEndedEvent> _onWaveEnded;
    private ILevelManager? _levelManager;
    private GameConfigSO? _config;
    private IGameEventBus? _bus;
    private IEnemyTrackerService? _enemies;
    private MotionSettings? _motion;
    private bool _subscribed;
    private int _announcedZone = int.MinValue;
    private int _pendingZone = int.MinValue;

    public BattleAnnouncer()
    {
        _onProgressChanged = OnProgressChanged;
        _onStartBattle = OnStartBattle;
        _onWaveEnded = OnWaveEnded;
    }

    public Moment? Title { get; set; }
    public Label? TitleCaption { get; set; }
    public Label? TitleText { get; set; }
    public Moment? Defeat { get; set; }

    /// <summary>What the title shows now, for tests: caption and text, or null while hidden.</summary>
    public (string Caption, string Text)? ShownTitle =>
        Title is { IsShowing: true } ? (TitleCaption?.Text ?? string.Empty, TitleText?.Text ?? string.Empty) : null;

    public bool IsDefeatShown => Defeat is { IsShowing: true };

    public void Construct(ILevelManager levelManager, GameConfigSO config, IGameEventBus bus, IEnemyTrackerService enemies,
        MotionSettings? motion = null)
    {
        _levelManager = levelManager;
        _config = config;
        _bus = bus;
        _enemies = enemies;
        _motion = motion;
    }

    /// <summary>Builds the announcer on the screen canvas, its words hidden.</summary>
    public static BattleAnnouncer Build(GameObject canvas)
    {
        var root = UiBuild.Stretched(canvas, "BattleAnnouncer");

        // The title sits low, from the units' feet down over the grass: health bars float above the
        // units, and in the sky the pair's bar would pass under it.
        var title = UiBuild.Element(root, "Title", UiBuild.Top, new Vector2(0f, -TitleTop), new Vector2(900f, TITLE_HEIGHT));
        var titleGroup = title.AddComponent<CanvasGroup>();
        titleGroup.BlocksPointer = false;
        var band = UiBuild.Stretched(title, "Band").AddImage(SpriteLibrary.Panel, UiStyle.Panel.WithAlpha(0.72f));
        band.ReceivesPointer = false;
        var caption = Effects.BattleWidgets.Outlined(UiBuild.Element(title, "Caption", UiBuild.Top, new Vector2(0f, -4f), new Vector2(860f, 52f)),
            "Text", UiStyle.BODY_SIZE, UiStyle.Ember, bold: true, width: 2f);
        var text = Effects.BattleWidgets.Outlined(UiBuild.Element(title, "Name", UiBuild.Top, new Vector2(0f, -48f), new Vector2(860f, 116f)),
            "Text", TITLE_SIZE, UiStyle.Text, bold: true, width: 4f);
        title.SetActive(false);

        // The defeat's words sit in the middle of the battle view, over the black cover.
        var defeat = UiBuild.Element(root, "Defeat", UiBuild.Top, new Vector2(0f, -520f), new Vector2(1000f, 160f));
        var defeatGroup = defeat.AddComponent<CanvasGroup>();
        defeatGroup.BlocksPointer = false;
        var defeatText = Effects.BattleWidgets.Outlined(UiBuild.Stretched(defeat, "Words"), "Text", 58f, UiStyle.Text, bold: true, width: 3f);
        defeatText.Text = DEFEAT_TEXT;
        defeat.SetActive(false);

        return root.AddComponent(new BattleAnnouncer
        {
            Title = new Moment(title, titleGroup),
            TitleCaption = caption,
            TitleText = text,
            Defeat = new Moment(defeat, defeatGroup),
        });
    }

    protected override void OnAwake()
    {
        if (_levelManager == null || _bus == null) return;
        _levelManager.OnProgressChanged += _onProgressChanged;
        _bus.Subscribe(_onStartBattle);
        _bus.Subscribe(_onWaveEnded);
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _levelManager!.OnProgressChanged -= _onProgressChanged;
        _bus!.Unsubscribe(_onStartBattle);
        _bus.Unsubscribe(_onWaveEnded);
        _subscribed = false;
    }

    // A zone begins at its first sub-level's first wave; it is named when that battle starts.
    private void OnProgressChanged(int globalLevel, LevelConfigSO? level, int viewSubLevel, int waveIndex)
    {
        if (viewSubLevel == 1 && waveIndex == 0 && globalLevel != _announcedZone) _pendingZone = globalLevel;
    }

    private void OnStartBattle(StartBattleEvent e)
    {
        if (_pendingZone != int.MinValue)
        {
            _announcedZone = _pendingZone;
            _pendingZone = int.MinValue;
            ShowTitle(string.Format(System.Globalization.CultureInfo.InvariantCulture, ZONE_CAPTION_FORMAT, Math.Max(_announcedZone, 1)),
                _config?.ZoneNameForLevel(Math.Max(_announcedZone, 1)) ?? string.Empty);
            return;
        }
        if (HasBoss()) ShowTitle(BOSS_CAPTION, BOSS_TEXT);
    }

    private bool HasBoss()
    {
        if (_enemies == null) return false;
        var list = _enemies.GetEnemies();
        for (int i = 0; i < list.Count; i++)
            if (list[i].Config.IsBoss) return true;
        return false;
    }

    private void ShowTitle(string caption, string text)
    {
        if (Title == null) return;
        if (TitleCaption != null) TitleCaption.Text = caption;
        if (TitleText != null) TitleText.Text = text;
        Title.Play(delay: 0.15f, fadeIn: 0.3f, hold: 1.6f, fadeOut: 0.5f, grows: !(_motion?.Reduced ?? false));
    }

    // In step with the black cover: it darkens after half a second and clears from 1.8 s.
    private void OnWaveEnded(WaveEndedEvent e)
    {
        if (e.Won || Defeat == null) return;
        Title?.Stop();
        Defeat.Play(delay: UIManager.BLACK_FADE_IN_DELAY + 0.15f, fadeIn: 0.3f,
            hold: UIManager.BLACK_FADE_OUT_DELAY - UIManager.BLACK_FADE_IN_DELAY - 0.45f, fadeOut: 0.4f, grows: !(_motion?.Reduced ?? false));
    }

    protected override void OnUpdate()
    {
        Title?.Tick(World.Clock.UnscaledDeltaTime);
        // On the black cover's own clock, so the words never outlast it.
        Defeat?.Tick(World.Clock.DeltaTime);
    }

    /// <summary>One shown group of words: waits, fades in (growing a little), holds, fades out, hides.</summary>
    public sealed class Moment
    {
        private const float GROW_FROM = 0.82f;

        private readonly GameObject _root;
        private readonly CanvasGroup _group;
        private float _time, _delay, _fadeIn, _hold, _fadeOut;
        private bool _grows;

        public Moment(GameObject root, CanvasGroup group)
        {
            _root = root;
            _group = group;
        }

        public bool IsShowing { get; private set; }

        public GameObject Root => _root;

        public void Play(float delay, float fadeIn, float hold, float fadeOut, bool grows)
        {
            _time = 0f;
            (_delay, _fadeIn, _hold, _fadeOut, _grows) = (delay, fadeIn, hold, fadeOut, grows);
            IsShowing = true;
            _group.Alpha = 0f;
            _root.SetActive(true);
            Apply();
        }

        public void Stop()
        {
            IsShowing = false;
            _root.SetActive(false);
        }

        public void Tick(float dt)
        {
            if (!IsShowing) return;
            _time += dt;
            if (_time >= _delay + _fadeIn + _hold + _fadeOut)
            {
                Stop();
                return;
            }
            Apply();
        }

        private void Apply()
        {
            float t = _time - _delay;
            float alpha = t < 0f ? 0f
                : t < _fadeIn ? t / _fadeIn
                : t < _fadeIn + _hold ? 1f
                : 1f - (t - _fadeIn - _hold) / _fadeOut;
            _group.Alpha = Math.Clamp(alpha, 0f, 1f);
            float scale = 1f;
            if (_grows && t < _fadeIn)
            {
                // Out-back: overshoots a touch, then settles.
                float k = Math.Clamp(t / _fadeIn, 0f, 1f) - 1f;
                float back = 1f + 2.2f * k * k * k + 1.2f * k * k;
                scale = GROW_FROM + (1f - GROW_FROM) * back;
            }
            var s = new Vector3(scale, scale, 1f);
            if (_root.Transform.LocalScale != s) _root.Transform.LocalScale = s;
        }
    }
}
