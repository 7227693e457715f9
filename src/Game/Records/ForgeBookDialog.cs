using System.Numerics;
using AnvilRider.Game.Items;
using AnvilRider.Game.Managers;
using AnvilRider.Game.UI;
using AnvilRider.Game.UI.CraftPanel;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Input;
using AnvilRider.Platform.UI;

namespace AnvilRider.Game.Records;

/// <summary>One cell of the book's grid: a tier back, the look's picture and how often it was forged.</summary>
public sealed class BookCellView : Behaviour, IPointerEnterHandler
{
    public Image? Back { get; set; }
    public Image? Picture { get; set; }
    public Label? Count { get; set; }
    public Button? Button { get; set; }

    /// <summary>The cell's place in the grid, row-major.</summary>
    public int Slot { get; set; }

    public ForgeBookDialog? Dialog { get; set; }

    public void OnPointerEnter(PointerEventData eventData) => Dialog?.Select(Slot);
}

/// <summary>An owner's or a slot's tab: its caption, its completion figure and, for a slot, its picture.</summary>
public sealed class BookTabView : Behaviour
{
    public Button? Button { get; set; }
    public Image? Face { get; set; }
    public Image? Picture { get; set; }
    public Label? Caption { get; set; }
    public Label? Figure { get; set; }
}

/// <summary>
/// The forge book: a page per owner, on it a tab per slot, and for the chosen slot a grid of its
/// ten tiers by five looks. Only the shown page's fifty cells exist; changing the tab binds them
/// again. A look never forged is a dark outline; a forged one shows its tier and how often, and the
/// line under the grid tells its name, the day it was first forged and the count. Keys: the arrows
/// move the choice, Tab and Shift+Tab change the slot, 1, 2 and 3 the owner.
/// </summary>
public sealed class ForgeBookDialog : DialogControl
{
    public const int ROWS = ForgeBook.TIERS;
    public const int COLUMNS = ForgeBook.VARIANTS;

    private static readonly Color Unforged = Color.FromHex("#15171C");
    private static readonly Color EmptyBack = Color.FromHex("#2C3039");
    private static readonly Color TabIdle = UiStyle.Rim;

    private readonly Action _onChanged;
    private PlayerRecordService? _records;
    private ItemDatabaseSO? _database;
    private ForgeBookCells? _cells;
    private IDialogManager? _dialogManager;
    private KeyboardInput? _keyboard;
    private bool _dirty;

    public ForgeBookDialog() => _onChanged = () => _dirty = true;

    public BookCellView[] Cells { get; set; } = Array.Empty<BookCellView>();
    public BookTabView[] OwnerTabs { get; set; } = Array.Empty<BookTabView>();
    public BookTabView[] SlotTabs { get; set; } = Array.Empty<BookTabView>();
    public Label? Summary { get; set; }
    public Label? DetailName { get; set; }
    public Label? DetailInfo { get; set; }
    public RectTransform? Selection { get; set; }

    /// <summary>Where the tabs of the slots sit across the panel, centred, for as many as an owner has.</summary>
    public float SlotTabPitch { get; set; } = 160f;

    public int Owner { get; private set; }
    public int SlotTab { get; private set; }
    public int Selected { get; private set; }

    /// <summary>The slot the page shows.</summary>
    public ItemType SlotType => _cells != null && SlotTab < _cells.TypesOf(Owner).Count ? _cells.TypesOf(Owner)[SlotTab] : ItemType.None;

    public void Construct(PlayerRecordService records, ItemDatabaseSO database, IDialogManager dialogManager)
    {
        _records = records;
        _database = database;
        _dialogManager = dialogManager;
    }

    protected override void OnAwake()
    {
        Button?.OnClick.AddListener(() => _dialogManager?.Hide());
        for (int i = 0; i < OwnerTabs.Length; i++)
        {
            int owner = i;
            OwnerTabs[i].Button?.OnClick.AddListener(() => ShowOwner(owner));
        }
        for (int i = 0; i < SlotTabs.Length; i++)
        {
            int tab = i;
            SlotTabs[i].Button?.OnClick.AddListener(() => ShowSlot(tab));
        }
        for (int i = 0; i < Cells.Length; i++)
        {
            int slot = i;
            Cells[i].Button?.OnClick.AddListener(() => Select(slot));
        }
        if (_database != null) _cells = new ForgeBookCells(_database);
        if (_records != null) _records.Book.Changed += _onChanged;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_records != null) _records.Book.Changed -= _onChanged;
        foreach (var tab in OwnerTabs) tab.Button?.OnClick.RemoveAllListeners();
        foreach (var tab in SlotTabs) tab.Button?.OnClick.RemoveAllListeners();
        foreach (var cell in Cells) cell.Button?.OnClick.RemoveAllListeners();
    }

    protected override void OnEnable() => Refresh();

    protected override void OnUpdate()
    {
        // A craft made while the book is open (the battle goes on) shows at the next frame.
        if (_dirty) Refresh();
        _keyboard ??= World.FindSystem<KeyboardInput>();
        if (_keyboard == null || !IsVisible) return;
        if (_keyboard.WasPressed(Key.Left)) Move(0, -1);
        else if (_keyboard.WasPressed(Key.Right)) Move(0, 1);
        else if (_keyboard.WasPressed(Key.Up)) Move(-1, 0);
        else if (_keyboard.WasPressed(Key.Down)) Move(1, 0);
        else if (_keyboard.WasPressed(Key.Tab))
        {
            int count = SlotCount();
            bool back = _keyboard.IsHeld(Key.LeftShift) || _keyboard.IsHeld(Key.RightShift);
            if (count > 0) ShowSlot((SlotTab + (back ? count - 1 : 1)) % count);
        }
        else if (_keyboard.WasPressed(Key.D1)) ShowOwner(0);
        else if (_keyboard.WasPressed(Key.D2)) ShowOwner(1);
        else if (_keyboard.WasPressed(Key.D3)) ShowOwner(2);
    }

    public void ShowOwner(int owner)
    {
        if ((uint)owner >= ForgeBook.OWNERS || owner == Owner) return;
        Owner = owner;
        SlotTab = 0;
        Refresh();
    }

    public void ShowSlot(int tab)
    {
        if (tab < 0 || tab >= SlotCount() || tab == SlotTab) return;
        SlotTab = tab;
        Refresh();
    }

    /// <summary>Chooses a cell of the grid (row-major: tier, then look) and tells what it holds.</summary>
    public void Select(int slot)
    {
        if ((uint)slot >= Cells.Length || (slot == Selected && DetailName != null && DetailName.Text.Length > 0)) return;
        Selected = slot;
        PlaceSelection();
        Describe();
    }

    private void Move(int rows, int columns)
    {
        int row = Math.Clamp(Selected / COLUMNS + rows, 0, ROWS - 1);
        int column = Math.Clamp(Selected % COLUMNS + columns, 0, COLUMNS - 1);
        Select(row * COLUMNS + column);
    }

    private int SlotCount() => _cells?.TypesOf(Owner).Count ?? 0;

    /// <summary>Binds the tabs and the fifty cells of the page to the book as it is now.</summary>
    public void Refresh()
    {
        _dirty = false;
        if (_records == null || _cells == null) return;
        var book = _records.Book;
        if (Summary != null) Summary.Text = RecordText.Completion(_cells.Forged(book), _cells.Total);

        for (int o = 0; o < OwnerTabs.Length; o++)
        {
            var tab = OwnerTabs[o];
            if (tab.Figure != null) tab.Figure.Text = RecordText.Number(_cells.Forged(book, o)) + "/" + RecordText.Number(_cells.OfOwner(o));
            if (tab.Face != null) tab.Face.Color = o == Owner ? UiStyle.Ember : TabIdle;
        }

        var types = _cells.TypesOf(Owner);
        if (SlotTab >= types.Count) SlotTab = 0;
        float left = -(types.Count - 1) * SlotTabPitch / 2f;
        for (int i = 0; i < SlotTabs.Length; i++)
        {
            var tab = SlotTabs[i];
            bool shown = i < types.Count;
            tab.GameObject.SetActive(shown);
            if (!shown) continue;
            var type = types[i];
            var rect = tab.GameObject.Rect();
            rect.AnchoredPosition = new Vector2(left + i * SlotTabPitch, rect.AnchoredPosition.Y);
            if (tab.Picture != null) tab.Picture.Sprite = ItemIcons.Get((ItemOwnerType)Owner, type, ItemVariant.Variant1);
            if (tab.Caption != null) tab.Caption.Text = RecordText.Slot((ItemOwnerType)Owner, type);
            if (tab.Figure != null) tab.Figure.Text = RecordText.Number(ForgedInSlot(book, Owner, (int)type)) + "/" + RecordText.Number(CellsInSlot(Owner, (int)type));
            if (tab.Face != null) tab.Face.Color = i == SlotTab ? UiStyle.Ember : TabIdle;
        }

        var slotType = SlotType;
        for (int slot = 0; slot < Cells.Length; slot++)
        {
            var cell = Cells[slot];
            int tier = slot / COLUMNS, variant = slot % COLUMNS;
            int index = slotType == ItemType.None ? -1 : ForgeBook.Index(Owner, (int)slotType, tier, variant);
            bool exists = index >= 0 && _cells.Exists(index);
            bool forged = exists && book.IsForged(index);
            if (cell.Picture != null)
            {
                cell.Picture.Sprite = exists ? ItemIcons.Get((ItemOwnerType)Owner, slotType, (ItemVariant)variant) : null;
                cell.Picture.Color = forged ? Color.White : Unforged;
                cell.Picture.GameObject.SetActive(exists);
            }
            if (cell.Back != null)
            {
                var look = CraftTierLooks.Get((ItemTier)tier);
                cell.Back.Color = forged && look != null ? look.BackColor : EmptyBack;
            }
            if (cell.Count != null)
            {
                cell.Count.GameObject.SetActive(forged);
                if (forged) cell.Count.Text = "\u00d7" + RecordText.Number(book.Count(index));
            }
        }
        PlaceSelection();
        Describe();
    }

    private long ForgedInSlot(ForgeBook book, int owner, int type)
    {
        int n = 0;
        for (int tier = 0; tier < ForgeBook.TIERS; tier++)
            for (int v = 0; v < ForgeBook.VARIANTS; v++)
            {
                int i = ForgeBook.Index(owner, type, tier, v);
                if (_cells!.Exists(i) && book.IsForged(i)) n++;
            }
        return n;
    }

    private long CellsInSlot(int owner, int type)
    {
        int n = 0;
        for (int tier = 0; tier < ForgeBook.TIERS; tier++)
            for (int v = 0; v < ForgeBook.VARIANTS; v++)
                if (_cells!.Exists(ForgeBook.Index(owner, type, tier, v))) n++;
        return n;
    }

    private void PlaceSelection()
    {
        if (Selection == null || (uint)Selected >= Cells.Length) return;
        var cell = Cells[Selected].GameObject.Rect();
        // Both hang from their top edge; the frame is 7 larger on every side.
        Selection.AnchoredPosition = cell.AnchoredPosition + new Vector2(0f, 7f);
    }

    private void Describe()
    {
        if (_records == null || _database == null || DetailName == null || DetailInfo == null) return;
        var type = SlotType;
        int tier = Selected / COLUMNS, variant = Selected % COLUMNS;
        var definitions = type == ItemType.None ? null : _database.Get((ItemOwnerType)Owner, type, (ItemTier)tier, (ItemVariant)variant);
        if (definitions == null || definitions.Count == 0)
        {
            DetailName.Text = string.Empty;
            DetailInfo.Text = string.Empty;
            return;
        }
        int index = ForgeBook.Index(Owner, (int)type, tier, variant);
        var book = _records.Book;
        DetailName.Text = definitions[0].ItemName + "  \u00b7  Tier " + RecordText.Number(tier + 1);
        DetailInfo.Text = book.IsForged(index)
            ? "First forged " + RecordText.Date(book.FirstForgedTicks(index)) + ", " + RecordText.Times(book.Count(index))
            : "Not forged yet";
    }
}
