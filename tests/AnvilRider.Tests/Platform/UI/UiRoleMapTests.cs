/*
 * Checks the JSON file that UiRoleMap writes: which marked elements a press would reach, where
 * they sit in window pixels, and why others are blocked. The tests build buttons on a headless
 * UiFixture, call Update with the view's corner in the window, then parse the file back through
 * ReadAll and compare plain strings. They step no frames, so Update alone has to pick up a change.
 * Folder and fixture are instance state, which xUnit creates anew for each test.
 */
using System.Numerics;
using System.Text.Json;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.UI;
using AnvilRider.Tests.Support;

namespace AnvilRider.Tests.Platform.UI;

/// <summary>
/// Joins the collection that runs without parallel tests, because one test asserts exactly zero
/// allocated bytes.
/// </summary>
[Collection(AllocationCounting.NAME)]
public sealed class UiRoleMapTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "anvil-rider-uimap-" + Guid.NewGuid().ToString("N"));
    private readonly UiFixture _ui = new();

    public UiRoleMapTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed, so only IOException is
        // swallowed.
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }

    private string MapPath => Path.Combine(_folder, "map.json");

    private static GameObject RoleButton(GameObject parent, string name, string role, float x, float y, float w, float h) =>
        UiRole.Mark(UiFixture.ButtonAt(parent, name, x, y, w, h, () => { }).GameObject, role);

    private (long Sequence, string[] Entries) Read() => (ReadAll().Sequence, ReadAll().Entries);

    private (long Sequence, string[] Entries, string[] Blocked) ReadAll()
    {
        using var json = JsonDocument.Parse(File.ReadAllText(MapPath));
        var root = json.RootElement;
        // Flattens an element to "role name x,y WxH". GetInt32 throws on a fraction, so this also
        // requires whole pixels.
        var entries = root.GetProperty("elements").EnumerateArray().Select(e =>
            $"{e.GetProperty("role").GetString()} {e.GetProperty("name").GetString()} {e.GetProperty("x").GetInt32()},{e.GetProperty("y").GetInt32()} {e.GetProperty("width").GetInt32()}x{e.GetProperty("height").GetInt32()}").ToArray();
        var blocked = root.GetProperty("blocked").EnumerateArray().Select(e =>
            $"{e.GetProperty("role").GetString()} {e.GetProperty("name").GetString()}: {e.GetProperty("why").GetString()}").ToArray();
        return (root.GetProperty("sequence").GetInt64(), entries, blocked);
    }

    [Fact]
    public void Lists_the_front_most_element_of_each_role_only_when_a_press_would_reach_it_in_window_pixels()
    {
        RoleButton(_ui.Root, "CraftButton", "Craft", 100, 200, 300, 100);
        // Covered by a later box that takes the pointer.
        RoleButton(_ui.Root, "LabButton", "Lab", 600, 1700, 100, 100);
        UiFixture.Box(_ui.Root, "Cover", 550, 1650, 200, 200).AddComponent<Image>();
        // Two of a role: the front one decides, and it is switched off.
        RoleButton(_ui.Root, "BackClose", "Close", 800, 200, 100, 100);
        RoleButton(_ui.Root, "FrontClose", "Close", 800, 400, 100, 100).GetComponent<Button>()!.Interactable = false;
        // A role on an element whose child is the hit target still counts.
        var holder = UiRole.Mark(UiFixture.Box(_ui.Root, "OfflineHolder", 100, 600, 200, 200), "Offline");
        UiFixture.Box(holder, "Face", 0, 0, 200, 200).AddComponent<Image>();

        var map = new UiRoleMap(_ui.Ui, MapPath, _ui.Log);
        map.Update(new Vector2(10, 20));

        // The view's corner is at (10, 20) in the window; y runs down from its top.
        var written = ReadAll();
        // CraftButton spans y 200 to 300, so its top lies 1920 - 300 = 1620 below the view's top,
        // and the corner at (10, 20) makes that 110,1640. Entries run front to back, so the later
        // OfflineHolder comes first.
        Assert.Equal(new[] { "Offline OfflineHolder 110,1140 200x200", "Craft CraftButton 110,1640 300x100" }, written.Entries);
        // BackClose is in neither list although nothing covers it, since FrontClose alone decides
        // for the role.
        Assert.Equal(new[] { "Close FrontClose: switched off", "Lab LabButton: covered by 'Cover'" }, written.Blocked);
        Assert.False(File.Exists(MapPath + ".tmp"));
    }

    [Fact]
    public void Rewrites_the_file_only_when_the_list_changes_and_allocates_nothing_while_it_stays()
    {
        var craft = RoleButton(_ui.Root, "CraftButton", "Craft", 100, 200, 300, 100);
        var map = new UiRoleMap(_ui.Ui, MapPath, _ui.Log);
        map.Update(Vector2.Zero);
        Assert.Equal(1, Read().Sequence);

        // Unmeasured repeats come first, to keep one-time costs of the unchanged path out of the
        // count.
        for (int i = 0; i < 3; i++) map.Update(Vector2.Zero);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) map.Update(Vector2.Zero);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, Read().Sequence);

        // Only x changes, from 100 to 150; with a zero corner y stays 1920 - 300 = 1620.
        craft.Transform.LocalPosition += new Vector3(50, 0, 0);
        map.Update(Vector2.Zero);
        var moved = Read();
        Assert.Equal(2, moved.Sequence);
        Assert.Equal(new[] { "Craft CraftButton 150,1620 300x100" }, moved.Entries);

        // An emptied list is a change too: the file is rewritten without elements, not left stale.
        craft.SetActive(false);
        map.Update(Vector2.Zero);
        var gone = Read();
        Assert.Equal(3, gone.Sequence);
        Assert.Empty(gone.Entries);
    }

    [Fact]
    public void A_map_that_cannot_be_written_warns_once_and_the_frames_go_on()
    {
        RoleButton(_ui.Root, "CraftButton", "Craft", 100, 200, 300, 100);
        var map = new UiRoleMap(_ui.Ui, Path.Combine(_folder, "missing", "map.json"), _ui.Log);
        map.Update(Vector2.Zero);
        // The new corner shifts the button's pixels, so the list differs from the first one, yet
        // no second warning may follow.
        map.Update(new Vector2(5, 5));
        Assert.Single(_ui.Log.Warnings, w => w.Contains("[UiRoleMap]"));
    }
}
