using AnvilRider.Game.Items;

namespace AnvilRider.Game.Records;

/// <summary>
/// Every item look ever forged: per owner, slot, tier and variant, how many times and when first.
/// A fixed table of every combination the numbering allows, so recording allocates nothing; which
/// of them the game really holds is the item database's business (<see cref="ForgeBookCells"/>).
/// </summary>
public sealed class ForgeBook
{
    public const int OWNERS = 3;
    public const int TYPES = 6;
    public const int TIERS = 10;
    public const int VARIANTS = 5;
    public const int CELLS = OWNERS * TYPES * TIERS * VARIANTS;

    private readonly long[] _counts = new long[CELLS];
    private readonly long[] _firstTicks = new long[CELLS];

    /// <summary>Raised after every change, with nothing: the pages read what they show.</summary>
    public event Action? Changed;

    public static bool IsCell(int owner, int type, int tier, int variant) =>
        (uint)owner < OWNERS && (uint)type < TYPES && (uint)tier < TIERS && (uint)variant < VARIANTS;

    public static int Index(int owner, int type, int tier, int variant) => ((owner * TYPES + type) * TIERS + tier) * VARIANTS + variant;

    public static int Index(ItemOwnerType owner, ItemType type, ItemTier tier, ItemVariant variant) =>
        Index((int)owner, (int)type, (int)tier, (int)variant);

    public long Count(int index) => _counts[index];

    /// <summary>UTC ticks of the first forging; 0 when never forged (or not known).</summary>
    public long FirstForgedTicks(int index) => _firstTicks[index];

    public bool IsForged(int index) => _counts[index] > 0;

    /// <summary>Notes one more forging of the item's look at <paramref name="utcTicks"/>; an item outside the table is ignored.</summary>
    public void Record(ItemInstance item, long utcTicks)
    {
        var d = item.Definition;
        if (!IsCell((int)d.Owner, (int)d.Type, (int)d.Tier, (int)d.Variant)) return;
        int i = Index(d.Owner, d.Type, d.Tier, d.Variant);
        if (_counts[i] < long.MaxValue) _counts[i]++;
        if (_firstTicks[i] == 0) _firstTicks[i] = utcTicks;
        Changed?.Invoke();
    }

    /// <summary>Sets one cell from a save: a count below 1 leaves it unforged.</summary>
    public void Set(int index, long count, long firstTicks)
    {
        _counts[index] = Math.Max(count, 0);
        _firstTicks[index] = _counts[index] > 0 ? Math.Max(firstTicks, 0) : 0;
    }

    public void Clear()
    {
        Array.Clear(_counts);
        Array.Clear(_firstTicks);
        Changed?.Invoke();
    }

    public void NotifyChanged() => Changed?.Invoke();
}

/// <summary>
/// The cells of the book the item database really holds, per owner, so completion counts only what
/// can be forged. Built once per database.
/// </summary>
public sealed class ForgeBookCells
{
    private readonly bool[] _exists = new bool[ForgeBook.CELLS];
    private readonly int[] _perOwner = new int[ForgeBook.OWNERS];
    private readonly List<ItemType>[] _types = new List<ItemType>[ForgeBook.OWNERS];

    public ForgeBookCells(ItemDatabaseSO database)
    {
        for (int o = 0; o < ForgeBook.OWNERS; o++)
        {
            _types[o] = new List<ItemType>();
            for (int t = 0; t < ForgeBook.TYPES; t++)
            {
                bool any = false;
                for (int tier = 0; tier < ForgeBook.TIERS; tier++)
                    for (int v = 0; v < ForgeBook.VARIANTS; v++)
                    {
                        if (database.Get((ItemOwnerType)o, (ItemType)t, (ItemTier)tier, (ItemVariant)v).Count == 0) continue;
                        _exists[ForgeBook.Index(o, t, tier, v)] = true;
                        _perOwner[o]++;
                        any = true;
                    }
                if (any) _types[o].Add((ItemType)t);
            }
        }
        for (int o = 0; o < ForgeBook.OWNERS; o++) Total += _perOwner[o];
    }

    public int Total { get; }

    public int OfOwner(int owner) => _perOwner[owner];

    public bool Exists(int index) => _exists[index];

    /// <summary>The slots of an owner that hold items, in slot order.</summary>
    public IReadOnlyList<ItemType> TypesOf(int owner) => _types[owner];

    /// <summary>How many cells of the owner (or of all, with -1) the book has forged.</summary>
    public int Forged(ForgeBook book, int owner = -1)
    {
        int from = owner < 0 ? 0 : owner * ForgeBook.TYPES * ForgeBook.TIERS * ForgeBook.VARIANTS;
        int to = owner < 0 ? ForgeBook.CELLS : from + ForgeBook.TYPES * ForgeBook.TIERS * ForgeBook.VARIANTS;
        int n = 0;
        for (int i = from; i < to; i++)
            if (_exists[i] && book.IsForged(i)) n++;
        return n;
    }
}
