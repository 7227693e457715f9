using System.Numerics;
using AnvilRider.Platform.Logging;
using AnvilRider.Platform.Raylib.Input;
using AnvilRider.Platform.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using UiColor = AnvilRider.Platform.Core.Color;
using UiImage = AnvilRider.Platform.UI.Image;

namespace AnvilRider.Platform.Raylib.UI;

/// <summary>
/// Feeds the UI system the view size, the world projection and the mouse before each frame, and draws
/// every canvas after the 3D world: images (sprites, tints, nine-slices, fills) and labels (rich-text
/// runs, alignment), with group alpha, converted from the UI's y-up space into the letterboxed view.
/// </summary>
public sealed unsafe class RaylibUiLayer : IRaylibLayer, IDisposable
{
    private readonly UiSystem _ui;
    private readonly ILog _log;
    private readonly List<UiVertex> _triangles = new();
    private readonly TextLayout _text = new();
    // Each label's glyphs as last laid out, and what they were laid out from: most texts stay as they are for many frames.
    private readonly Dictionary<Label, LaidLabel> _laidLabels = new();
    private readonly Action<AnvilRider.Platform.Core.Component> _forgetLabel;
    private readonly RaylibSpriteTextures _sprites = new();
    private readonly Func<Vector3, Vector2?> _project;
    private RaylibFrameContext? _context;
    private RaylibFonts? _fonts;
    private Vector2 _viewOrigin;
    private float _viewHeight;
    private bool _focused = true;
    private bool _laidOut;

    /// <param name="prepareFonts">Start reading the fonts now; false when they will come from another layer (<see cref="TakeOver"/>).</param>
    public RaylibUiLayer(UiSystem ui, ILog log, bool prepareFonts = true)
    {
        _ui = ui;
        _log = log;
        _project = Project;
        _forgetLabel = c => { if (c is Label label) _laidLabels.Remove(label); };
        ui.World.ComponentDestroyed += _forgetLabel;
        if (prepareFonts) RaylibFonts.PrepareInBackground();
    }

    /// <summary>The loaded fonts, once the first frame has run.</summary>
    public RaylibFonts? Fonts => _fonts;

    public RaylibSpriteTextures Sprites => _sprites;

    /// <summary>
    /// Takes the fonts and sprite textures another layer has loaded (one that drew before this one
    /// existed), so they are not loaded a second time; that layer is not to draw again.
    /// </summary>
    public void TakeOver(RaylibUiLayer other)
    {
        if (ReferenceEquals(other, this)) return;
        if (_fonts == null && other._fonts != null)
        {
            _fonts = other._fonts;
            _ui.TextMeasurer = _fonts;
            other._fonts = null;
        }
        _sprites.TakeOver(other._sprites);
    }

    public void BeforeFrame(RaylibFrameContext context)
    {
        EnsureLoaded();
        ApplyView(context);
        if (context.Inputs != null) QueueEvents(context, context.Inputs);
        else QueueState(context);
    }

    // Every transition in order, each at its own position: a click between two frames is still a click.
    private void QueueEvents(RaylibFrameContext context, WindowInputQueue inputs)
    {
        for (int i = 0; i < inputs.Count; i++)
        {
            var input = inputs[i];
            switch (input.Kind)
            {
                case WindowInputKind.PointerMove:
                    _ui.QueuePointer(new PointerInput(PointerInputKind.Move, ToView(context, input)));
                    break;
                case WindowInputKind.PointerPress:
                    _ui.QueuePointer(new PointerInput(PointerInputKind.Press, ToView(context, input)));
                    break;
                case WindowInputKind.PointerRelease:
                    _ui.QueuePointer(new PointerInput(PointerInputKind.Release, ToView(context, input)));
                    break;
                case WindowInputKind.PointerLeave:
                    _ui.QueuePointer(new PointerInput(PointerInputKind.Leave, default));
                    break;
                case WindowInputKind.FocusLost:
                    // The release of a held button goes to whichever window has focus now.
                    _ui.QueuePointer(new PointerInput(PointerInputKind.Cancel, default));
                    break;
            }
        }
    }

    // Without the window's events: the state once a frame, and a held press ends when focus goes.
    private void QueueState(RaylibFrameContext context)
    {
        bool focused = RL.IsWindowFocused();
        if (_focused && !focused) _ui.QueuePointer(new PointerInput(PointerInputKind.Cancel, default));
        _focused = focused;
        // Cancel goes out only on the change from focused to unfocused; while focus stays away the
        // pointer is left as it was.
        if (!focused) return;
        var mouse = RL.GetMousePosition();
        // The polled position is wrapped as a move only to pass through ToView, which reads X and
        // Y and ignores the kind.
        _ui.SetPointer(ToView(context, new WindowInput(WindowInputKind.PointerMove, mouse.X, mouse.Y)), RL.IsMouseButtonDown(MouseButton.Left));
    }

    private static Vector2 ToView(RaylibFrameContext context, in WindowInput input)
    {
        var window = new Vector2(context.WindowWidth, context.WindowHeight);
        var viewport = new ViewportLayout(context.ViewportX, context.ViewportY, context.ViewportWidth, context.ViewportHeight, context.CanvasScale);
        return WindowSizing.PointerToView(new Vector2(input.X, input.Y), window, window, viewport);
    }

    public void BeforeDraw(RaylibFrameContext context)
    {
        EnsureLoaded();
        ApplyView(context);
        _ui.Refresh();
        _laidOut = true;
        context.CoveredBottom = MathF.Max(context.CoveredBottom, WorldCover.CoveredBottom(_ui));
    }

    public void Draw(RaylibFrameContext context)
    {
        EnsureLoaded();
        ApplyView(context);
        // Laid out once a frame: before the world pass, unless the window skipped that step.
        if (!_laidOut) _ui.Refresh();
        _laidOut = false;

        // Mirrored or flipped elements reverse their winding; the UI draws both faces.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        for (int i = 0; i < _ui.NodeCount; i++) DrawNode(_ui.GetNode(i));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Load waits for the background work and then uploads, so the first frame may stall here;
    /// later calls return at once.
    /// </summary>
    private void EnsureLoaded()
    {
        if (_fonts != null) return;
        _fonts = RaylibFonts.Load(_log);
        _ui.TextMeasurer = _fonts;
    }

    private void ApplyView(RaylibFrameContext context)
    {
        _context = context;
        // A viewport side of zero or less falls back to the window's: width 0 in a 540 wide window
        // gives 540.
        float w = context.ViewportWidth > 0 ? context.ViewportWidth : context.WindowWidth;
        float h = context.ViewportHeight > 0 ? context.ViewportHeight : context.WindowHeight;
        _viewOrigin = new Vector2(context.ViewportX, context.ViewportY);
        _viewHeight = h;
        _ui.SetScreenSize(w, h);
        _ui.WorldToScreen = _project;
    }

    /// <summary>
    /// Shifts a window position to one relative to the view: x 300 with the view starting at 100
    /// becomes 200. Null when no frame has run or the context gives no position.
    /// </summary>
    private Vector2? Project(Vector3 world)
    {
        var screen = _context?.WorldToScreen(world);
        return screen.HasValue ? screen.Value - _viewOrigin : null;
    }

    private void DrawNode(in UiNode node)
    {
        var gameObject = node.GameObject;
        for (int c = 0; c < gameObject.ComponentCount; c++)
        {
            if (gameObject.GetComponentAt(c) is not Graphic graphic || !graphic.IsActiveAndEnabled) continue;
            var color = graphic.Color * graphic.Tint;
            color = color.WithAlpha(color.A * node.GroupAlpha);
            // At this limit alpha is about half a byte step (0.002 x 255 = 0.51), so what is
            // skipped would hardly show.
            if (color.A <= 0.002f) continue;
            if (graphic is UiImage image) DrawImage(node, image, color);
            else if (graphic is Label label) DrawLabel(node, label);
        }
    }

    private void DrawImage(in UiNode node, UiImage image, UiColor color)
    {
        ImageGeometry.Build(image, node.RectMin, node.Size, _triangles);
        if (_triangles.Count == 0) return;
        // The default texture is plain white, so an image without a sprite shows its colour
        // unchanged.
        uint textureId = Rlgl.GetTextureIdDefault();
        if (image.Sprite != null) textureId = _sprites.Get(image.Sprite).Id;
        var m = node.ToScreen;
        // Quads are the batch's own mode (every other 2D call uses it); a triangle is a quad with its last corner doubled.
        Rlgl.CheckRenderBatchLimit(_triangles.Count / 3 * 4);
        // Room is reserved for the whole image beforehand: 6 listed vertices are 2 triangles,
        // hence 8 quad vertices.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(textureId);
        SetColor(color);
        for (int i = 0; i + 2 < _triangles.Count; i += 3)
        {
            Vertex(_triangles[i], m);
            Vertex(_triangles[i + 1], m);
            Vertex(_triangles[i + 2], m);
            Vertex(_triangles[i + 2], m);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Vertex(in UiVertex v, Matrix3x2 m)
    {
        var p = ToWindow(Vector2.Transform(v.Position, m));
        // The UI's v runs upwards while texture rows run from the top, so v 1 becomes 0, the first
        // row. The coordinate must be set before the vertex that takes it.
        Rlgl.TexCoord2f(v.Uv.X, 1f - v.Uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawLabel(in UiNode node, Label label)
    {
        var fonts = _fonts!;
        var glyphs = LaidOut(label, node.RectMin, node.Size, fonts);
        if (glyphs.Count == 0) return;
        var m = node.ToScreen;
        float groupAlpha = node.GroupAlpha;
        var tint = label.Tint;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.Codepoint == ' ') continue;
            var color = g.Color * tint;
            color = color.WithAlpha(color.A * groupAlpha);
            if (color.A <= 0.002f) continue;
            DrawGlyph(fonts.FontFor(g.Bold), g, color, m);
        }
    }

    private List<LaidGlyph> LaidOut(Label label, Vector2 rectMin, Vector2 size, RaylibFonts fonts)
    {
        var key = new LabelLayoutKey(label.TextRevision, label.Color, label.FontSize, label.Bold, label.RichText, label.WordWrap, label.LineSpacing,
            label.HorizontalAlignment, label.VerticalAlignment, rectMin, size);
        if (!_laidLabels.TryGetValue(label, out var laid))
        {
            laid = new LaidLabel();
            _laidLabels[label] = laid;
        }
        else if (laid.Key == key)
        {
            return laid.Glyphs;
        }
        _text.Layout(label, rectMin, size, fonts);
        laid.Key = key;
        laid.Glyphs.Clear();
        laid.Glyphs.AddRange(_text.Glyphs);
        return laid.Glyphs;
    }

    private readonly record struct LabelLayoutKey(int TextRevision, UiColor Color, float FontSize, bool Bold, bool RichText, bool WordWrap,
        float LineSpacing, HorizontalAlignment HAlign, VerticalAlignment VAlign, Vector2 RectMin, Vector2 Size);

    private sealed class LaidLabel
    {
        public LabelLayoutKey Key;
        public readonly List<LaidGlyph> Glyphs = new();
    }

    /// <summary>
    /// The quad and its atlas rectangle both grow by the padding, which leaves room for smoothed
    /// edges without stretching the glyph. At size 48 on a base of 96 the scale is 0.5, so padding
    /// 4 adds 2 units per side and a 40 wide glyph gets a quad of (40 + 8) x 0.5 = 24.
    /// </summary>
    private void DrawGlyph(Font font, in LaidGlyph g, UiColor color, Matrix3x2 m)
    {
        int index = RL.GetGlyphIndex(font, g.Codepoint);
        var rec = font.Recs[index];
        var info = font.Glyphs[index];
        float scale = g.Size / font.BaseSize;
        float pad = font.GlyphPadding;
        float left = g.X + (info.OffsetX - pad) * scale;
        // OffsetY counts downwards from the line's top but y points up here, so it is subtracted.
        float top = g.Top - (info.OffsetY - pad) * scale;
        float w = (rec.Width + 2 * pad) * scale;
        float h = (rec.Height + 2 * pad) * scale;
        float tw = font.Texture.Width, th = font.Texture.Height;
        float u0 = (rec.X - pad) / tw, u1 = (rec.X + rec.Width + pad) / tw;
        float v0 = (rec.Y - pad) / th, v1 = (rec.Y + rec.Height + pad) / th;

        // Each corner is transformed by itself, so rotated, skewed or mirrored nodes keep their
        // shape.
        var tl = ToWindow(Vector2.Transform(new Vector2(left, top), m));
        var tr = ToWindow(Vector2.Transform(new Vector2(left + w, top), m));
        var br = ToWindow(Vector2.Transform(new Vector2(left + w, top - h), m));
        var bl = ToWindow(Vector2.Transform(new Vector2(left, top - h), m));

        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(font.Texture.Id);
        SetColor(color);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // The UI's screen space has y up from the view's bottom; the window's has y down from its top.
    private Vector2 ToWindow(Vector2 screen) => new(_viewOrigin.X + screen.X, _viewOrigin.Y + _viewHeight - screen.Y);

    private static void SetColor(UiColor c) =>
        Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Clamping comes first so that a value above 1 gives 255 instead of overflowing the byte; 0.5
    /// gives 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public void Dispose()
    {
        _ui.World.ComponentDestroyed -= _forgetLabel;
        _sprites.Dispose();
        _fonts?.Dispose();
        _fonts = null;
    }
}
