using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Ui;
using Raylib_cs;
using UiImage = Engine.Ui.Image;
using UiText = Engine.Ui.Text;

namespace Engine.Raylib.Ui;

/// <summary>
/// The screen widgets over the 3D view, in <see cref="UiDrawList"/> order. <see cref="Prepare"/> is our own
/// C#: layout, image fans and text glyphs turned into window-pixel triangles, grouped in runs of one texture.
/// <see cref="Submit"/> hands the runs to rlgl after the 3D pass. Text comes from the renderer's font atlas
/// (no text is marshalled); line breaks are kept on each text and redone only when its string, size or
/// width changes, so steady frames allocate nothing. An image with a band material (<see cref="ImageMaterial"/>) is a run
/// of its own drawn through the band program, so it costs one draw while it shows and none once it hides.
/// </summary>
internal sealed unsafe class UiDrawer : ITextMeasure
{
    struct Run
    {
        public uint Texture;
        public int Start, Count;
        /// <summary>For a run of shaped images (six vertices each, drawn through the distance-field shader): the first one's entry in <see cref="shaped"/>; else -1.</summary>
        public int Shaped;
        /// <summary>For one image drawn with the highlight band: its material; else null.</summary>
        public Engine.Rendering.Material? Band;
    }

    /// <summary>Never a GL texture id: marks a run of shaped images, so no image run merges with it.</summary>
    const uint ShapedRun = uint.MaxValue;

    sealed class TextCache
    {
        public string? text;
        public float fontSize, width;
        public bool wrap;
        public readonly List<TextLine> lines = new(4);
    }

    // Caches made with the drawer, handed to texts as they are first drawn: a text first shown in play takes one
    // without allocating.
    const int SpareCaches = 32;
    readonly Stack<TextCache> spareCaches = new(SpareCaches);

    readonly FontAtlas font;
    readonly ShapedImageShader? shapedShader;
    readonly UiBandShader? bandShader;
    ShapedImageDraw[] shaped = new ShapedImageDraw[16];
    int shapedCount;
    /// <summary>
    /// Positions, uvs and colors share one index per vertex and must always have equal lengths;
    /// Reserve checks only this one.
    /// </summary>
    Vector2[] positions = new Vector2[1024];
    Vector2[] uvs = new Vector2[1024];
    Color32[] colors = new Color32[1024];
    /// <summary>
    /// Vertices in use. Entries beyond it are leftovers from earlier frames.
    /// </summary>
    int count;
    Run[] runs = new Run[64];
    int runCount;
    float screenH;

    public UiDrawer(FontAtlas font, ShapedImageShader? shapedShader = null, UiBandShader? bandShader = null)
    {
        this.font = font;
        this.shapedShader = shapedShader;
        this.bandShader = bandShader;
        for (var i = 0; i < SpareCaches; i++) spareCaches.Push(new TextCache());
    }

    // A chunk stays well under rlgl's batch vertex capacity, so nothing flushes in the middle of one.
    const int Chunk = 3 * 1024;

    /// <summary>The draws <see cref="Submit"/> makes for what <see cref="Prepare"/> gathered.</summary>
    public int DrawCount
    {
        get
        {
            var n = 0;
            for (var r = 0; r < runCount; r++)
            {
                var run = runs[r];
                if (run.Band != null) n++;
                else if (run.Shaped >= 0) n += (run.Count / 6 + ShapedImageShader.Batch - 1) / ShapedImageShader.Batch;
                else n += (run.Count + Chunk - 1) / Chunk;
            }
            return n;
        }
    }

    public int TriangleCount => count / 3;

    public void Prepare()
    {
        count = 0;
        runCount = 0;
        shapedCount = 0;
        UiDrawList.Build();
        screenH = PlayerInput.ScreenHeight;
        var entries = UiDrawList.Entries;
        for (var i = 0; i < entries.Length; i++)
        {
            ref readonly var e = ref entries[i];
            var color = e.Graphic.DrawColor(e.Alpha);
            if (color.A <= 0f) continue;
            if (e.Graphic is UiImage img) AddImage(img, color.ToColor32());
            else if (e.Graphic is UiText txt) AddText(txt, color.ToColor32());
            else if (e.Graphic is VirtualJoystick stick) AddJoystick(stick, color);
            else if (e.Graphic is ShapedImage shape) AddShaped(shape, color, e.Alpha);
        }
    }

    public void Submit(ref RenderTimings stats)
    {
        if (runCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        // rlgl's Begin gives a draw whose mode changes the default texture, and a flush leaves every draw in
        // quad mode: so each chunk starts from a flushed batch, begins triangles, then binds its texture.
        const int chunk = Chunk;
        for (var r = 0; r < runCount; r++)
        {
            var run = runs[r];
            if (run.Band != null)
            {
                SubmitBand(run, ref stats);
                continue;
            }
            if (run.Shaped >= 0)
            {
                SubmitShaped(run, ref stats);
                continue;
            }
            for (var start = run.Start; start < run.Start + run.Count; start += chunk)
            {
                var end = Math.Min(run.Start + run.Count, start + chunk);
                Rlgl.DrawRenderBatchActive();
                Emit(run.Texture, start, end);
                stats.DrawCalls++;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        stats.Triangles += count / 3;
    }

    // ---------------- images ----------------

    void AddImage(UiImage img, Color32 color)
    {
        Span<Vector2> fan = stackalloc Vector2[Math.Max(UiImage.MaxFillPoints, ImageFill.MaxRoundedPoints)];
        var n = img.IsRounded ? img.GetRoundedPolygon(fan) : img.GetFillPolygon(fan);
        if (n < 3) return;
        var rect = img.RectTransform.EnsurePlaced();
        var m = img.Transform.LocalToWorldMatrix;
        var tex = img.texture != null ? GpuTextures.Id(img.texture) : Rlgl.GetTextureIdDefault();
        var band = img.Shading is { IsAlive: true, Enabled: true } shading ? shading.BandMaterial : null;
        if (band != null) BeginBand(tex, band, 3 * (n - 2));
        else Begin(tex, 3 * (n - 2));
        for (var i = 1; i + 1 < n; i++)
        {
            ImageVertex(fan[0], rect, m, color);
            ImageVertex(fan[i], rect, m, color);
            ImageVertex(fan[i + 1], rect, m, color);
        }
    }

    /// <summary>
    /// Texture coordinates come from the position within the full rect, so a partial fill crops the
    /// picture instead of squeezing it. With X = -50 and Width = 100, a local x of -25 gives u =
    /// 0.25.
    /// </summary>
    void ImageVertex(Vector2 local, Engine.Ui.Rect rect, in Matrix4x4 m, Color32 color)
    {
        // Texture rows run from the top; the rect's y runs up.
        var u = rect.Width != 0 ? (local.X - rect.X) / rect.Width : 0f;
        var v = rect.Height != 0 ? 1f - (local.Y - rect.Y) / rect.Height : 0f;
        Put(ToScreen(local, m), new Vector2(u, v), color);
    }

    void BeginBand(uint texture, Engine.Rendering.Material band, int vertices)
    {
        Reserve(count + vertices);
        if (runCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
        runs[runCount++] = new Run { Texture = texture, Start = count, Shaped = -1, Band = band };
    }

    void SubmitBand(in Run run, ref RenderTimings stats)
    {
        if (bandShader == null) return;
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.BeginShaderMode(bandShader.Shader);
        bandShader.Set(run.Band!);
        Emit(run.Texture, run.Start, run.Start + run.Count);
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.EndShaderMode();
        stats.DrawCalls++;
    }

    // ---------------- shaped images ----------------

    void AddShaped(ShapedImage img, Engine.Rendering.Color drawColor, float groupAlpha)
    {
        if (shapedShader == null) return;
        var rect = img.RectTransform.EnsurePlaced();
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var m = img.Transform.LocalToWorldMatrix;
        // Window pixels per canvas unit: the field is measured in pixels so the edge's fade is one pixel at any size.
        var ppu = new Vector3(m.M11, m.M12, m.M13).Length();
        if (!(ppu > 1e-6f)) return;
        if (shapedCount == shaped.Length) Array.Resize(ref shaped, shaped.Length * 2);
        ref var s = ref shaped[shapedCount];
        s.Outline = img.OutlineIn(rect.Size);
        ShapedImageShader.Scale(ref s.Outline, ppu);
        s.Stroke = MathF.Max(img.strokeWidth, 0f) * ppu;
        s.OutlineWidth = MathF.Max(img.outlineWidth, 0f) * ppu;
        s.Aa = MathF.Max(img.falloff * ppu, 1f);
        s.Fill = float.IsNaN(img.fillAmount) ? 0f : img.fillAmount;
        var oc = img.outlineColor * img.Tint;
        oc.A *= groupAlpha;
        s.OutlineColor = oc.ToVector4();
        s.Gradient = img.gradientEnabled && img.gradient != null && img.gradient.ColorKeyCount > 0;
        if (s.Gradient)
        {
            s.GradientStart = img.gradient!.GetColorKey(0).ToVector4();
            s.GradientEnd = img.gradient.GetColorKey(img.gradient.ColorKeyCount - 1).ToVector4();
            var (sn, cs) = MathF.SinCos(img.gradientAngle * MathF.PI / 180f);
            s.GradientDirection = new Vector2(cs, sn);
        }
        s.HalfSize = rect.Size * (0.5f * ppu);

        // The rect, grown by the fade and the star's shift so no edge pixel is clipped; each corner also carries
        // its place in the shape's frame, which the GPU interpolates exactly (the frame is the rect's, turned and shifted).
        var grow = (s.Aa + 1f) / ppu + (img.shape == ShapedImageShape.StarPolygon ? img.starOffset.Length() : 0f);
        // A turned shape reaches as far as the rect's corners in every direction.
        if (img.rotation % 360f != 0f) grow += rect.Size.Length() * 0.5f - MathF.Min(rect.Width, rect.Height) * 0.5f;
        var centre = rect.Center;
        var a = new Vector2(rect.X - grow, rect.Y - grow);
        var b = new Vector2(rect.X - grow, rect.YMax + grow);
        var c = new Vector2(rect.XMax + grow, rect.YMax + grow);
        var d = new Vector2(rect.XMax + grow, rect.Y - grow);
        Reserve(count + 6);
        // Shaped images in a row share a run, drawn in batches of the shader's size.
        if (runCount == 0 || runs[runCount - 1].Texture != ShapedRun)
        {
            if (runCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
            runs[runCount++] = new Run { Texture = ShapedRun, Start = count, Shaped = shapedCount };
        }
        shapedCount++;
        var col = drawColor.ToColor32();
        ShapedVertex(img, a, centre, m, ppu, col);
        ShapedVertex(img, b, centre, m, ppu, col);
        ShapedVertex(img, c, centre, m, ppu, col);
        ShapedVertex(img, a, centre, m, ppu, col);
        ShapedVertex(img, c, centre, m, ppu, col);
        ShapedVertex(img, d, centre, m, ppu, col);
    }

    void ShapedVertex(ShapedImage img, Vector2 local, Vector2 centre, in Matrix4x4 m, float ppu, Color32 color) =>
        Put(ToScreen(local, m), img.ShapeSpace(local - centre) * ppu, color);

    void SubmitShaped(in Run run, ref RenderTimings stats)
    {
        var shader = shapedShader!;
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.BeginShaderMode(shader.Shader);
        var images = run.Count / 6;
        for (var first = 0; first < images; first += ShapedImageShader.Batch)
        {
            var n = Math.Min(ShapedImageShader.Batch, images - first);
            shader.Set(shaped.AsSpan(run.Shaped + first, n));
            Emit(Rlgl.GetTextureIdDefault(), run.Start + first * 6, run.Start + (first + n) * 6, batchIndex: true);
            Rlgl.DrawRenderBatchActive();
            stats.DrawCalls++;
        }
        Raylib_cs.Raylib.EndShaderMode();
    }

    // rlgl's Begin gives a draw whose mode changes the default texture: begin triangles, then bind the texture.
    // With batchIndex each vertex carries its image's place in the batch (six vertices an image) as the normal (k, 1, 0):
    // rlgl normalises normals, which keeps the ratio x / y.
    void Emit(uint texture, int start, int end, bool batchIndex = false)
    {
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(texture);
        for (var i = start; i < end; i++)
        {
            if (batchIndex) Rlgl.Normal3f((i - start) / 6, 1f, 0f);
            var c = colors[i];
            var p = positions[i];
            var uv = uvs[i];
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(uv.X, uv.Y);
            Rlgl.Vertex2f(p.X, p.Y);
        }
        Rlgl.End();
    }

    /// <summary>The shaped images drawn last frame.</summary>
    public int ShapedCount => shapedCount;

    // ---------------- on-screen sticks ----------------

    const int DiscSegments = 40;

    void AddJoystick(VirtualJoystick stick, Engine.Rendering.Color drawColor)
    {
        if (!stick.Visible) return;
        var m = stick.Transform.LocalToWorldMatrix;
        var tex = Rlgl.GetTextureIdDefault();
        // The base goes in first so that the knob covers it; both use the default texture and
        // share a run.
        AddDisc(tex, stick.BasePosition, stick.radius, m, (stick.baseColor * drawColor).ToColor32());
        AddDisc(tex, stick.KnobPosition, stick.knobRadius, m, (stick.knobColor * drawColor).ToColor32());
    }

    void AddDisc(uint texture, Vector2 centre, float radius, in Matrix4x4 m, Color32 color)
    {
        if (radius <= 0f || color.A == 0) return;
        Begin(texture, 3 * DiscSegments);
        var hub = ToScreen(centre, m);
        var prev = ToScreen(centre + new Vector2(radius, 0f), m);
        for (var i = 1; i <= DiscSegments; i++)
        {
            // Steps of 9 degrees; the fortieth comes back to the starting angle and closes the
            // disc.
            var a = i * (2f * MathF.PI / DiscSegments);
            var next = ToScreen(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, m);
            Put(hub, Vector2.Zero, color);
            Put(prev, Vector2.Zero, color);
            Put(next, Vector2.Zero, color);
            prev = next;
        }
    }

    // ---------------- texts ----------------

    void AddText(UiText txt, Color32 color)
    {
        var s = txt.text;
        if (string.IsNullOrEmpty(s) || txt.fontSize <= 0f) return;
        var rect = txt.RectTransform.EnsurePlaced();
        if (txt.GpuData is not TextCache cache) txt.GpuData = cache = spareCaches.Count > 0 ? spareCaches.Pop() : new TextCache();
        var width = txt.wrap ? rect.Width : 0f;
        if (!ReferenceEquals(cache.text, s) || cache.fontSize != txt.fontSize || cache.width != width || cache.wrap != txt.wrap)
        {
            cache.text = s;
            cache.fontSize = txt.fontSize;
            cache.width = width;
            cache.wrap = txt.wrap;
            TextLayout.BreakLines(s, txt.fontSize, width, this, cache.lines);
        }

        var m = txt.Transform.LocalToWorldMatrix;
        var lines = cache.lines;
        var glyphs = 0;
        for (var i = 0; i < lines.Count; i++) glyphs += lines[i].Length;
        var effect = TextEffectOffsets.For(txt.effect, txt.effectColor);
        Begin(font.TextureId, 6 * glyphs * (1 + effect.Length));
        if (effect.Length > 0)
        {
            // The effect fades with the text (canvas groups, tweens of the text's alpha).
            var ec = txt.effectColor;
            ec.A *= color.A / 255f;
            var effectColor = ec.ToColor32();
            var reach = txt.effectSize * txt.fontSize;
            for (var e = 0; e < effect.Length; e++) AddGlyphs(txt, cache, rect, m, effect[e] * reach, effectColor);
        }
        AddGlyphs(txt, cache, rect, m, Vector2.Zero, color);
    }

    void AddGlyphs(UiText txt, TextCache cache, Rect rect, in Matrix4x4 m, Vector2 offset, Color32 color)
    {
        var s = cache.text!;
        var unit = txt.fontSize / font.Size;
        var lineHeight = txt.fontSize * txt.lineSpacing;
        var pad = font.Padding;
        var tw = (float)font.TextureWidth;
        var th = (float)font.TextureHeight;
        var lines = cache.lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var origin = TextLayout.LineOrigin(rect, txt.alignment, i, lines.Count, line.Width, lineHeight) + offset;
            // The glyph box (one font size) sits in the middle of its line.
            var top = origin.Y - (lineHeight - txt.fontSize) * 0.5f;
            var pen = 0f;
            for (var k = line.Start; k < line.Start + line.Length; k++)
            {
                var g = font.Glyph(s[k]);
                var info = font.Info(g);
                var rec = font.Rect(g);
                if (rec.Width > 0 && rec.Height > 0)
                {
                    var x0 = origin.X + (pen + info.OffsetX - pad) * unit;
                    var x1 = x0 + (rec.Width + 2 * pad) * unit;
                    var y0 = top - (info.OffsetY - pad) * unit;
                    var y1 = y0 - (rec.Height + 2 * pad) * unit;
                    var u0 = (rec.X - pad) / tw;
                    var u1 = (rec.X + rec.Width + pad) / tw;
                    var v0 = (rec.Y - pad) / th;
                    var v1 = (rec.Y + rec.Height + pad) / th;
                    var a = ToScreen(new Vector2(x0, y0), m);
                    var b = ToScreen(new Vector2(x0, y1), m);
                    var c = ToScreen(new Vector2(x1, y1), m);
                    var d = ToScreen(new Vector2(x1, y0), m);
                    Put(a, new Vector2(u0, v0), color);
                    Put(b, new Vector2(u0, v1), color);
                    Put(c, new Vector2(u1, v1), color);
                    Put(a, new Vector2(u0, v0), color);
                    Put(c, new Vector2(u1, v1), color);
                    Put(d, new Vector2(u1, v0), color);
                }
                pen += font.Advance(g);
            }
        }
    }

    /// <summary>Width in the units of the size, from the atlas's advances.</summary>
    public float Measure(ReadOnlySpan<char> text, float fontSize)
    {
        var w = 0f;
        foreach (var ch in text) w += font.Advance(font.Glyph(ch));
        return w * fontSize / font.Size;
    }

    // ---------------- buffers ----------------

    Vector2 ToScreen(Vector2 local, in Matrix4x4 m)
    {
        var w = Vector3.Transform(new Vector3(local, 0f), m);
        // UI y runs up and window y down: at a height of 960, y = 900 becomes 60.
        return new Vector2(w.X, screenH - w.Y);
    }

    void Begin(uint texture, int vertices)
    {
        Reserve(count + vertices);
        if (runCount > 0 && runs[runCount - 1].Texture == texture && runs[runCount - 1].Band == null) return;
        if (runCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
        runs[runCount++] = new Run { Texture = texture, Start = count, Shaped = -1 };
    }

    void Put(Vector2 p, Vector2 uv, Color32 c)
    {
        positions[count] = p;
        uvs[count] = uv;
        colors[count] = c;
        count++;
        runs[runCount - 1].Count++;
    }

    void Reserve(int n)
    {
        if (n <= positions.Length) return;
        // At least doubles, so repeated small requests rarely copy: from 1024, a need of 1100
        // gives 2048 and a need of 5000 gives 5000. Vertices already written are kept.
        var size = Math.Max(n, positions.Length * 2);
        Array.Resize(ref positions, size);
        Array.Resize(ref uvs, size);
        Array.Resize(ref colors, size);
    }
}
