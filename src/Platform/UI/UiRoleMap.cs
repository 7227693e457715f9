using System.Buffers;
using System.Numerics;
using System.Text.Json;
using AnvilRider.Platform.Logging;

namespace AnvilRider.Platform.UI;

/// <summary>
/// An aid for tools that drive the real window from outside (a desktop test clicking through the
/// operating system): after each drawn frame it lists where the elements with a role that could be
/// pressed now are (<see cref="UiPressCheck"/>), in window pixels, and which are on screen but would
/// not take a press (and why), and rewrites a JSON file whenever that changes (a temporary file renamed
/// over it, so a reader never sees half a list). Only the front-most element of each role counts, as
/// for the scripted player. A frame whose lists are the same allocates nothing.
/// </summary>
/// <remarks>
/// The file: <c>{"sequence":N,"frame":F,"view":{x,y,width,height},"elements":[{"role","name","x","y","width","height"}],
/// "blocked":[{"role","name","why"}]}</c>, rectangles from the window's top-left corner, y down;
/// <c>sequence</c> counts the writes and <c>frame</c> is the update that wrote it.
/// </remarks>
public sealed class UiRoleMap
{
    private readonly UiSystem _ui;
    private readonly string _path;
    private readonly string _temporary;
    private readonly ILog _log;
    private readonly List<Entry> _current = new();
    private readonly List<Entry> _written = new();
    private readonly List<string> _seen = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private Utf8JsonWriter? _json;
    private (int X, int Y, int Width, int Height) _view;
    private (int X, int Y, int Width, int Height) _writtenView;
    private bool _failed;
    private long _frame;

    private readonly record struct Entry(string Role, string Name, int X, int Y, int Width, int Height, PressBlock Block, string? Cover);

    public UiRoleMap(UiSystem ui, string path, ILog log)
    {
        _ui = ui;
        _path = Path.GetFullPath(path);
        _temporary = _path + ".tmp";
        _log = log;
    }

    /// <summary>Files written so far.</summary>
    public long Sequence { get; private set; }

    /// <summary>
    /// Lays the UI out, lists the pressable role elements and writes the file when the list (or the
    /// view) changed since the last write.
    /// </summary>
    /// <param name="viewOrigin">Where the game's view (the UI's screen) begins in the window, in pixels.</param>
    public void Update(Vector2 viewOrigin)
    {
        _frame++;
        _ui.Refresh();
        var screen = _ui.ScreenSize;
        _view = ((int)MathF.Round(viewOrigin.X), (int)MathF.Round(viewOrigin.Y), (int)MathF.Round(screen.X), (int)MathF.Round(screen.Y));
        _current.Clear();
        _seen.Clear();
        for (int n = _ui.NodeCount - 1; n >= 0; n--)
        {
            var tag = UiPressCheck.RoleAt(_ui, n);
            if (tag == null || Seen(tag.Role)) continue;
            _seen.Add(tag.Role);
            var name = _ui.GetNode(n).GameObject.Name;
            var block = UiPressCheck.Check(_ui, n, out var centre, out var size, out var cover);
            if (block != PressBlock.None)
            {
                _current.Add(new Entry(tag.Role, name, 0, 0, 0, 0, block, cover?.Name));
                continue;
            }
            size = Vector2.Abs(size);
            float left = viewOrigin.X + centre.X - size.X / 2f;
            float top = viewOrigin.Y + screen.Y - centre.Y - size.Y / 2f;
            _current.Add(new Entry(tag.Role, name, (int)MathF.Round(left), (int)MathF.Round(top),
                (int)MathF.Round(size.X), (int)MathF.Round(size.Y), PressBlock.None, null));
        }
        if (Sequence > 0 && _view == _writtenView && SameAsWritten()) return;
        Write();
    }

    private bool Seen(string role)
    {
        for (int i = 0; i < _seen.Count; i++)
            if (string.Equals(_seen[i], role, StringComparison.Ordinal)) return true;
        return false;
    }

    private bool SameAsWritten()
    {
        if (_current.Count != _written.Count) return false;
        for (int i = 0; i < _current.Count; i++)
            if (_current[i] != _written[i]) return false;
        return true;
    }

    private void Write()
    {
        Sequence++;
        _written.Clear();
        _written.AddRange(_current);
        _writtenView = _view;
        _buffer.ResetWrittenCount();
        if (_json == null) _json = new Utf8JsonWriter(_buffer);
        else _json.Reset(_buffer);
        var json = _json;
        json.WriteStartObject();
        json.WriteNumber("sequence", Sequence);
        json.WriteNumber("frame", _frame);
        json.WriteStartObject("view");
        WriteRect(json, _view.X, _view.Y, _view.Width, _view.Height);
        json.WriteEndObject();
        json.WriteStartArray("elements");
        foreach (var entry in _written)
        {
            if (entry.Block != PressBlock.None) continue;
            json.WriteStartObject();
            json.WriteString("role", entry.Role);
            json.WriteString("name", entry.Name);
            WriteRect(json, entry.X, entry.Y, entry.Width, entry.Height);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteStartArray("blocked");
        foreach (var entry in _written)
        {
            if (entry.Block == PressBlock.None) continue;
            json.WriteStartObject();
            json.WriteString("role", entry.Role);
            json.WriteString("name", entry.Name);
            json.WriteString("why", entry.Block == PressBlock.SwitchedOff ? "switched off"
                : entry.Cover != null ? $"covered by '{entry.Cover}'" : "covered by nothing that takes the pointer");
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
        json.Flush();
        try
        {
            using (var file = new FileStream(_temporary, FileMode.Create, FileAccess.Write, FileShare.None))
                file.Write(_buffer.WrittenSpan);
            File.Move(_temporary, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A tool's aid: the game plays on without it, and says so once.
            if (!_failed) _log.Warning($"[UiRoleMap] The map of pressable elements cannot be written to '{_path}': {e.Message}");
            _failed = true;
        }
    }

    private static void WriteRect(Utf8JsonWriter json, int x, int y, int width, int height)
    {
        json.WriteNumber("x", x);
        json.WriteNumber("y", y);
        json.WriteNumber("width", width);
        json.WriteNumber("height", height);
    }
}
