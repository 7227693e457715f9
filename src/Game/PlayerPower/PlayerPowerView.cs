using System.Collections;
using System.Globalization;
using AnvilRider.Game.Events;
using AnvilRider.Game.Game;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Routines;
using AnvilRider.Platform.UI;

namespace AnvilRider.Game.PlayerPower;

/// <summary>Shows the power figure and refreshes it one frame after each equip or unequip.</summary>
public sealed class PlayerPowerView : Behaviour
{
    private IPlayerPowerService? _power;
    private IGameEventBus? _eventBus;
    private readonly NextFrame _refreshLater;
    private Routine? _keptRefresh = Routine.Spare();

    public PlayerPowerView() => _refreshLater = new NextFrame(ShowPower);

    /// <summary>Set by the scene author.</summary>
    public Label? PowerText { get; set; }

    public void Construct(IPlayerPowerService power, IGameEventBus eventBus)
    {
        _power = power;
        _eventBus = eventBus;
    }

    protected override void OnEnable()
    {
        if (_eventBus == null) return;
        _eventBus.Subscribe<ItemEquippedEvent>(OnItemEquipped);
        _eventBus.Subscribe<ItemUnequippedEvent>(OnItemUnequipped);
        _eventBus.Subscribe<InventoryRestoredEvent>(OnInventoryRestored);
        StartRoutine(Refresh());
    }

    protected override void OnDisable()
    {
        if (_eventBus == null) return;
        _eventBus.Unsubscribe<ItemEquippedEvent>(OnItemEquipped);
        _eventBus.Unsubscribe<ItemUnequippedEvent>(OnItemUnequipped);
        _eventBus.Unsubscribe<InventoryRestoredEvent>(OnInventoryRestored);
        // Routines survive a component disable; pending refreshes stop with it here.
        StopAllRoutines();
    }

    private void OnItemEquipped(ItemEquippedEvent e) => RefreshLater();

    private void OnItemUnequipped(ItemUnequippedEvent e) => RefreshLater();

    // A start with nothing to restore raises no equip: without this the label would keep the
    // figure from before the mount was seated (its base health missing).
    private void OnInventoryRestored(InventoryRestoredEvent e) => RefreshLater();

    // The kept refresh started again, so an equip makes no routine; one still waiting runs beside a new one.
    private void RefreshLater()
    {
        if (_keptRefresh is { IsDone: false }) StartRoutine(Refresh());
        else _keptRefresh = RestartRoutine(_keptRefresh, _refreshLater.Again());
    }

    // One frame later every stats service has taken the same event, whatever order the bus used.
    private IEnumerator Refresh()
    {
        yield return null;
        ShowPower();
    }

    private void ShowPower()
    {
        if (_power == null || PowerText == null) return;
        // The digits of Format, into the label's own buffer: an equip makes no string.
        PowerText.SetNumber(Rounded(_power.GetPower()));
    }

    /// <summary>Waits one frame, then calls its action; started again with <see cref="Again"/>.</summary>
    private sealed class NextFrame : IEnumerator
    {
        private readonly Action _then;
        private int _step;

        public NextFrame(Action then) => _then = then;

        public NextFrame Again()
        {
            _step = 0;
            return this;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (_step == 0)
            {
                _step = 1;
                return true;
            }
            if (_step == 1)
            {
                _step = 2;
                _then();
            }
            return false;
        }

        public void Reset() => _step = 0;
    }

    /// <summary>The figure as shown: nearest integer, halves to even, no grouping.</summary>
    public static string Format(float power) => Rounded(power).ToString(CultureInfo.InvariantCulture);

    private static long Rounded(float power) => (long)Math.Round((double)power, MidpointRounding.ToEven);
}
