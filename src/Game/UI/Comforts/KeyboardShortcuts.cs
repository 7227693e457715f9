using System.Numerics;
using AnvilRider.Game.Managers;
using AnvilRider.Game.Settings;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Input;
using AnvilRider.Platform.UI;

namespace AnvilRider.Game.UI.Comforts;

/// <summary>
/// The keys press the very buttons a player would click: a key finds its button by name, and
/// presses it only when a click at the button's centre would reach it now — shown, enabled,
/// interactable and not covered by a dialog, the loading screen or anything else. So a key can
/// never do what the screen would not let a click do. M, which has no button on screen, toggles
/// mute through the settings dialog's own toggle and says so in a note.
/// </summary>
public sealed class KeyboardShortcuts : Behaviour
{
    /// <summary>Buttons a key presses, first reachable one wins; the crafted item's choice comes before the craft.</summary>
    public static readonly IReadOnlyDictionary<Key, string[]> ButtonsByKey = new Dictionary<Key, string[]>
    {
        [Key.Space] = ConfirmThenCraft,
        [Key.Enter] = ConfirmThenCraft,
        [Key.E] = new[] { "CraftedItem" },
        [Key.S] = new[] { "EquippedItem" },
        [Key.F] = new[] { "LabButton", "ForgeButton" },
        [Key.O] = new[] { "OfflineButton", "OfflineEarningButton" },
        [Key.F1] = new[] { ComfortsLayout.KEYS_BUTTON },
        [Key.T] = new[] { Records.RecordsLayout.STATISTICS_BUTTON },
        [Key.B] = new[] { Records.RecordsLayout.BOOK_BUTTON },
    };

    /// <summary>What Esc presses, first reachable one wins.</summary>
    public static readonly string[] CloseNames = { "CancelButton", "CloseButton", "CraftDialogCloseButton" };

    /// <summary>
    /// A dialog's main button (a question's yes, collect, the forge's upgrade or claim, the one card
    /// of a new item), else craft. "Keep one" has no main button: its two cards are E and S.
    /// </summary>
    private static string[] ConfirmThenCraft => new[] { "Replace", "ConfirmButton", "CollectButton", "UpgradeButton", NEW_ITEM_CARD, "CraftButton" };

    // The crafted item's card is the main button only while it is the dialog's one card.
    private const string NEW_ITEM_CARD = "CraftedItem";
    private const string EQUIPPED_CARD = "EquippedItem";

    private readonly List<DialogControl> _panels = new();
    private KeyboardInput? _keyboard;
    private UiSystem? _ui;
    private PlayerSettingsService? _settings;
    private ScreenNote? _note;

    public const string SOUND_OFF_NOTE = "Sound off";
    public const string SOUND_ON_NOTE = "Sound on";

    /// <summary>The last button a key pressed; tests read it.</summary>
    public Button? LastPressed { get; private set; }

    private AnvilRider.Game.Audio.GameSounds? _sounds;

    public void Construct(PlayerSettingsService settings, AnvilRider.Game.Audio.GameSounds sounds)
    {
        _settings = settings;
        _sounds = sounds;
    }

    protected override void OnUpdate()
    {
        // The host installs the keyboard and the UI; headless runs may have neither.
        _keyboard ??= World.FindSystem<KeyboardInput>();
        _ui ??= World.FindSystem<UiSystem>();
        if (_keyboard == null) return;
        // One key a frame, in a fixed order: two keys in one frame must not both act on a state the first changed.
        foreach (var key in KeyBindings.Handled)
        {
            if (!_keyboard.WasPressed(key)) continue;
            // Alt+Enter is the window's fullscreen switch, not a confirmation.
            if (key == Key.Enter && _keyboard.WasPressedWithAlt(key) && _keyboard.PressCount(key) == 1) continue;
            if (!Handle(key)) SayNothingToDo(key);
            return;
        }
    }

    private void SayNothingToDo(Key key)
    {
        if (!KeyBindings.NothingToDo.TryGetValue(key, out var text)) return;
        _note ??= World.FindComponent<ScreenNote>(includeInactive: true);
        _note?.Show(text);
    }

    /// <summary>Does what the key does now; true when something was pressed.</summary>
    public bool Handle(Key key)
    {
        if (key == Key.M)
        {
            if (_settings == null) return false;
            _settings.Apply(_settings.Current with { Muted = !_settings.Current.Muted });
            // Nothing else on screen shows the change.
            _note ??= World.FindComponent<ScreenNote>(includeInactive: true);
            _note?.Show(_settings.Current.Muted ? SOUND_OFF_NOTE : SOUND_ON_NOTE);
            return true;
        }
        if (key == Key.Escape)
        {
            // A question's "no" first, then the close button of whatever is open.
            foreach (var name in CloseNames)
            {
                var found = World.Find(name);
                if (found != null && PressReachable(found.GetComponent<Button>())) return true;
            }
            return PressReachable(TopDialogClose());
        }
        if (!ButtonsByKey.TryGetValue(key, out var names)) return false;
        bool confirm = key is Key.Space or Key.Enter;
        foreach (var name in names)
        {
            var found = World.Find(name);
            if (found == null) continue;
            if (confirm && name == NEW_ITEM_CARD && IsReachable(World.Find(EQUIPPED_CARD)?.GetComponent<Button>())) continue;
            if (PressReachable(found.GetComponent<Button>())) return true;
        }
        return false;
    }

    // A panel without a button named as a close button: its own button closes it.
    private Button? TopDialogClose()
    {
        _panels.Clear();
        World.FindComponents(_panels);
        for (int i = 0; i < _panels.Count; i++)
            if (_panels[i].IsVisible && _panels[i].Button != null) return _panels[i].Button;
        return null;
    }

    private bool IsReachable(Button? button) =>
        button != null && _ui != null && button.IsActiveAndEnabled && button.IsInteractable() && IsUnderPointerAtCentre(button.GameObject);

    private bool PressReachable(Button? button)
    {
        if (!IsReachable(button)) return false;
        LastPressed = button!;
        _sounds?.Play(AnvilRider.Game.Audio.SoundEffect.ButtonPress);
        button!.OnClick.Invoke(e => World.Log.Error($"[KeyboardShortcuts] A click listener of '{button.Name}' failed: {e}"));
        return true;
    }

    private bool IsUnderPointerAtCentre(GameObject target)
    {
        var ui = _ui!;
        ui.Refresh();
        for (int n = 0; n < ui.NodeCount; n++)
        {
            var node = ui.GetNode(n);
            if (node.GameObject != target) continue;
            var centre = Vector2.Transform(node.RectMin + node.Size * 0.5f, node.ToScreen);
            // Shrunk to nothing (a card of the other page) is not on screen, whatever the hit test says.
            var extent = Vector2.Transform(node.RectMin + node.Size, node.ToScreen) - Vector2.Transform(node.RectMin, node.ToScreen);
            if (MathF.Abs(extent.X) < 1f || MathF.Abs(extent.Y) < 1f) return false;
            var hit = ui.HitTest(centre);
            return hit != null && IsSelfOrChild(hit.GameObject, target);
        }
        return false;
    }

    private static bool IsSelfOrChild(GameObject candidate, GameObject target)
    {
        for (var t = candidate.Transform; t != null; t = t.Parent)
            if (t.GameObject == target) return true;
        return false;
    }
}
