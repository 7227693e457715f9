using System.Numerics;
using AnvilRider.Game.Items;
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
public sealed class ForgeBookDialog : RecordDialog
{
    public const int ROWS = ForgeBook.TIERS;
    public const int COLUMNS = ForgeBook.VARIANTS;

    private static readonly Color Unforged = Color.FromHex("#15171C");
    private static readonly Color EmptyBack = Color.FromHex("#2C3039");
    private static readonly Color TabIdle = UiStyle.Rim;

    private readonly Action _onChanged;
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
    public ItemType SlotType => Looks != null && SlotTab < Looks.TypesOf(Owner).Count ? Looks.TypesOf(Owner)[SlotTab] : ItemType.None;

    protected override void OnAwake()
    {
        base.OnAwake();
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
        if (Records != null) Records.Book.Changed += _onChanged;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Records != null) Records.Book.Changed -= _onChanged;
        foreach (var tab in OwnerTabs) tab.Button?.OnClick.RemoveAllListeners();
        foreach (var tab in SlotTabs) tab.Button?.OnClick.RemoveAllListeners();
        foreach (var cell in Cells) cell.Button?.OnClick.RemoveAllListeners();
    }

    protected override void OnUpdate()
    {
        // A craft made while the book is open (the battle goes on) shows at the next frame.
        if (_dirty) Refresh();
        var keys = KeysWhileShown();
        if (keys == null) return;
        if (keys.WasPressed(Key.Left)) Move(0, -1);
        else if (keys.WasPressed(Key.Right)) Move(0, 1);
        else if (keys.WasPressed(Key.Up)) Move(-1, 0);
        else if (keys.WasPressed(Key.Down)) Move(1, 0);
        else if (keys.WasPressed(Key.Tab))
        {
            int count = SlotCount();
            bool back = keys.IsHeld(Key.LeftShift) || keys.IsHeld(Key.RightShift);
            if (count > 0) ShowSlot((SlotTab + (back ? count - 1 : 1)) % count);
        }
        else if (keys.WasPressed(Key.D1)) ShowOwner(0);
        else if (keys.WasPressed(Key.D2)) ShowOwner(1);
        else if (keys.WasPressed(Key.D3)) ShowOwner(2);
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

    private int SlotCount() => Looks?.TypesOf(Owner).Count ?? 0;

    /// <summary>Binds the tabs and the fifty cells of the page to the book as it is now.</summary>
    public override void Refresh()
    {
        _dirty = false;
        if (Records == null || Looks == null) return;
        var looks = Looks;
        var book = Records.Book;
        if (Summary != null) Summary.Text = RecordText.Completion(looks.Forged(book), looks.Total);

        for (int o = 0; o < OwnerTabs.Length; o++)
        {
            var tab = OwnerTabs[o];
            if (tab.Figure != null) tab.Figure.Text = RecordText.Number(looks.Forged(book, o)) + "/" + RecordText.Number(looks.OfOwner(o));
            if (tab.Face != null) tab.Face.Color = o == Owner ? UiStyle.Ember : TabIdle;
        }

        var types = looks.TypesOf(Owner);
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
            bool exists = index >= 0 && looks.Exists(index);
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
                if (Looks!.Exists(i) && book.IsForged(i)) n++;
            }
        return n;
    }

    private long CellsInSlot(int owner, int type)
    {
        int n = 0;
        for (int tier = 0; tier < ForgeBook.TIERS; tier++)
            for (int v = 0; v < ForgeBook.VARIANTS; v++)
                if (Looks!.Exists(ForgeBook.Index(owner, type, tier, v))) n++;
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
        if (Records == null || Database == null || DetailName == null || DetailInfo == null) return;
        var type = SlotType;
        int tier = Selected / COLUMNS, variant = Selected % COLUMNS;
        var definitions = type == ItemType.None ? null : Database.Get((ItemOwnerType)Owner, type, (ItemTier)tier, (ItemVariant)variant);
        if (definitions == null || definitions.Count == 0)
        {
            DetailName.Text = string.Empty;
            DetailInfo.Text = string.Empty;
            return;
        }
        int index = ForgeBook.Index(Owner, (int)type, tier, variant);
        var book = Records.Book;
        DetailName.Text = definitions[0].ItemName + "  \u00b7  Tier " + RecordText.Number(tier + 1);
        DetailInfo.Text = book.IsForged(index)
            ? "First forged " + RecordText.Date(book.FirstForgedTicks(index)) + ", " + RecordText.Times(book.Count(index))
            : "Not forged yet";
    }
}
