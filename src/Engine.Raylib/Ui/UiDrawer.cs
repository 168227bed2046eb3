using System.Numerics;
using System.Text;
using Engine.Logging;
using Engine.Ui;
using Raylib_cs;
using EngineColor = Engine.Rendering.Color;
using UiImage = Engine.Ui.Image;
using UiText = Engine.Ui.Text;

namespace Engine.Raylib.Ui;

/// <summary>
/// Draws the screen widgets over the 3D view, in <see cref="UiDrawList"/> order, inside the frame's drawing
/// (after the 3D pass, before the frame ends). Images become triangle fans (textured through rlgl when they
/// name a texture), texts are laid out with <see cref="TextLayout"/> and drawn line by line. Encoded lines
/// are kept on each text and rebuilt only when its string, size or width changes, so steady frames allocate
/// nothing.
/// </summary>
public sealed unsafe class UiDrawer : ITextMeasure, IDisposable
{
    sealed class TextCache
    {
        public string? text;
        public float fontSize, width;
        public bool wrap;
        public readonly List<TextLine> lines = new();
        public readonly List<byte[]> encoded = new();
    }

    readonly Font font;
    readonly string contentRoot;
    readonly Dictionary<string, Texture2D> textures = new();
    readonly HashSet<string> missing = new();
    byte[] scratch = new byte[256];

    /// <param name="font">A loaded font (see <see cref="LoadFont"/>); the drawer does not own it.</param>
    /// <param name="contentRoot">Folder that image texture paths are relative to.</param>
    public UiDrawer(Font font, string contentRoot)
    {
        this.font = font;
        this.contentRoot = contentRoot;
    }

    /// <summary>Loads a TTF at a size large enough to stay sharp when scaled down, with bilinear filtering.</summary>
    public static Font LoadFont(string path, int baseSize = 64)
    {
        var f = Raylib_cs.Raylib.LoadFontEx(path, baseSize, null!, 0);
        Raylib_cs.Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return f;
    }

    /// <summary>Lays out the canvases for the current window and draws every visible widget.</summary>
    public void Draw()
    {
        UiDrawList.Build();
        var entries = UiDrawList.Entries;
        if (entries.Length == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        var screenH = Engine.Input.PlayerInput.ScreenHeight;
        for (var i = 0; i < entries.Length; i++)
        {
            ref readonly var e = ref entries[i];
            var color = e.Graphic.DrawColor(e.Alpha);
            if (color.A <= 0f) continue;
            if (e.Graphic is UiImage img) DrawImage(img, color, screenH);
            else if (e.Graphic is UiText txt) DrawText(txt, color, screenH);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    static Color ToRaylib(EngineColor c)
    {
        var q = c.ToColor32();
        return new Color(q.R, q.G, q.B, q.A);
    }

    static Vector2 ToScreen(Vector2 local, in Matrix4x4 m, float screenH)
    {
        var w = Vector3.Transform(new Vector3(local, 0f), m);
        return new Vector2(w.X, screenH - w.Y);
    }

    void DrawImage(UiImage img, EngineColor color, float screenH)
    {
        Span<Vector2> fan = stackalloc Vector2[UiImage.MaxFillPoints];
        var n = img.GetFillPolygon(fan);
        if (n < 3) return;
        var rect = img.RectTransform.EnsurePlaced();
        var m = img.Transform.LocalToWorldMatrix;
        var c = ToRaylib(color);
        var tex = TextureFor(img);
        Rlgl.CheckRenderBatchLimit(3 * (n - 2));
        Rlgl.SetTexture(tex?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var i = 1; i + 1 < n; i++)
        {
            Vertex(fan[0], rect, m, screenH);
            Vertex(fan[i], rect, m, screenH);
            Vertex(fan[i + 1], rect, m, screenH);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(Vector2 local, Engine.Ui.Rect rect, in Matrix4x4 m, float screenH)
    {
        // Texture rows run top to bottom; the rect's y runs up.
        var u = rect.Width != 0 ? (local.X - rect.X) / rect.Width : 0f;
        var v = rect.Height != 0 ? 1f - (local.Y - rect.Y) / rect.Height : 0f;
        var p = ToScreen(local, m, screenH);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    Texture2D? TextureFor(UiImage img)
    {
        var path = img.texture;
        if (string.IsNullOrEmpty(path)) return null;
        if (textures.TryGetValue(path, out var t)) return t;
        if (missing.Contains(path)) return null;
        var full = Path.Combine(contentRoot, path);
        if (!File.Exists(full))
        {
            missing.Add(path);
            Log.Warning($"ui: texture '{path}' of '{img.Name}' not found under {contentRoot}; drawing its colour only.");
            return null;
        }
        t = Raylib_cs.Raylib.LoadTexture(full);
        Raylib_cs.Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        textures[path] = t;
        return t;
    }

    void DrawText(UiText txt, EngineColor color, float screenH)
    {
        if (string.IsNullOrEmpty(txt.text) || txt.fontSize <= 0f) return;
        var rect = txt.RectTransform.EnsurePlaced();
        var cache = txt.DrawCache as TextCache;
        if (cache == null) txt.DrawCache = cache = new TextCache();
        var width = txt.wrap ? rect.Width : 0f;
        if (!ReferenceEquals(cache.text, txt.text) || cache.fontSize != txt.fontSize || cache.width != width || cache.wrap != txt.wrap)
            Relayout(cache, txt, width);

        var m = txt.Transform.LocalToWorldMatrix;
        // Screen size of one canvas unit along the text's x axis, and the axis's angle on screen (clockwise).
        var ax = new Vector2(m.M11, -m.M12);
        var unit = ax.Length();
        if (unit <= 1e-6f) return;
        var angle = MathF.Atan2(ax.Y, ax.X) * 180f / MathF.PI;
        var size = txt.fontSize * unit;
        var lineHeight = txt.fontSize * txt.lineSpacing;
        var c = ToRaylib(color);
        var count = cache.lines.Count;
        for (var i = 0; i < count; i++)
        {
            var line = cache.lines[i];
            var origin = TextLayout.LineOrigin(rect, txt.alignment, i, count, line.Width, lineHeight);
            // Centre the glyph box inside the line when the spacing is more than one size.
            origin.Y -= (lineHeight - txt.fontSize) * 0.5f;
            var p = ToScreen(origin, m, screenH);
            fixed (byte* s = cache.encoded[i])
                Raylib_cs.Raylib.DrawTextPro(font, (sbyte*)s, p, Vector2.Zero, angle, size, 0f, c);
        }
    }

    void Relayout(TextCache cache, UiText txt, float width)
    {
        cache.text = txt.text;
        cache.fontSize = txt.fontSize;
        cache.width = width;
        cache.wrap = txt.wrap;
        TextLayout.BreakLines(txt.text, txt.fontSize, width, this, cache.lines);
        cache.encoded.Clear();
        foreach (var l in cache.lines) cache.encoded.Add(Encode(txt.text.AsSpan(l.Start, l.Length)));
    }

    static byte[] Encode(ReadOnlySpan<char> s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }

    /// <summary>Width of a run in the units of the size, measured with the loaded font.</summary>
    public float Measure(ReadOnlySpan<char> text, float fontSize)
    {
        var need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (scratch.Length < need) scratch = new byte[Math.Max(need, scratch.Length * 2)];
        var len = Encoding.UTF8.GetBytes(text, scratch);
        scratch[len] = 0;
        fixed (byte* s = scratch) return Raylib_cs.Raylib.MeasureTextEx(font, (sbyte*)s, fontSize, 0f).X;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) Raylib_cs.Raylib.UnloadTexture(t);
        textures.Clear();
    }
}
