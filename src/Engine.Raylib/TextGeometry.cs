/*
 * Turns text labels into textured glyph quads, four vertices each, held in three parallel arrays
 * whose first Count entries are valid. Clear restarts the fill, then Add appends one label at a
 * time. Add takes glyph indices and width from a Layout kept in the label's GpuData, reserves room
 * for the text and its effect copies, and lets AddGlyphs write the corners. Put does not check
 * bounds, so Reserve has to come first.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>Glyph quads of the frame's labels in world space (four corners each), refilled every frame into kept arrays.</summary>
internal sealed class TextGeometry
{
    /// <summary>A label's glyphs, re-made only when its text changes.</summary>
    sealed class Layout
    {
        public string Text = "";
        public int[] Glyphs = new int[16];
        public int Length;
        public float Width;
    }

    // Layouts made with the renderer, handed to labels as they are first drawn: a label first seen in play (a
    // pooled one let out, one coming into view) takes one without allocating.
    const int SpareLayouts = 64;
    readonly Stack<Layout> spare = new(SpareLayouts);

    public TextGeometry()
    {
        for (var i = 0; i < SpareLayouts; i++) spare.Push(new Layout());
    }

    public Vector3[] Positions = new Vector3[1024];
    public Vector2[] Uvs = new Vector2[1024];
    public Color32[] Colors = new Color32[1024];
    public int Count;

    public void Clear() => Count = 0;

    public void Add(TextLabel label, FontAtlas font, Vector3 cameraRight, Vector3 cameraUp)
    {
        var s = label.text;
        if (string.IsNullOrEmpty(s) || label.fontSize <= 0f) return;
        // A popped layout stays with its label and is not pushed back; once the stack is empty,
        // new ones are allocated.
        if (label.GpuData is not Layout layout) label.GpuData = layout = spare.Count > 0 ? spare.Pop() : new Layout();
        // Strings are immutable, so the same reference means the same text, without comparing
        // characters. The font is not compared: the cached indices and width hold only for the
        // font they were made with.
        if (!ReferenceEquals(layout.Text, s))
        {
            layout.Text = s;
            if (layout.Glyphs.Length < s.Length) layout.Glyphs = new int[Math.Max(s.Length, layout.Glyphs.Length * 2)];
            var w = 0f;
            for (var i = 0; i < s.Length; i++)
            {
                var g = font.Glyph(s[i]);
                layout.Glyphs[i] = g;
                w += font.Advance(g);
            }
            layout.Length = s.Length;
            layout.Width = w;
        }

        var t = label.Transform;
        var scale = t.LossyScale;
        var unit = label.fontSize / font.Size;
        Vector3 right, up;
        if (label.faceCamera) { right = cameraRight; up = cameraUp; }
        else { right = t.Right; up = t.Up; }
        // From here one step along right or up is one font unit: fontSize 0.5 with font.Size 50
        // gives 0.01 before scale.
        right *= unit * scale.X;
        up *= unit * scale.Y;
        var origin = t.Position;
        var x = label.alignment switch
        {
            TextAlignment.Left => 0f,
            TextAlignment.Right => -layout.Width,
            _ => -layout.Width * 0.5f,
        };
        var effect = TextEffectOffsets.For(label.effect, label.effectColor);
        // An upper bound, as glyphs with an empty rect write nothing: 10 characters with the eight
        // outline copies reserve 10 * 4 * 9 = 360 vertices.
        Reserve(Count + layout.Length * 4 * (1 + effect.Length));
        if (effect.Length > 0)
        {
            var ec = label.effectColor;
            ec.A *= label.color.A;
            var effectColor = ec.ToColor32();
            // In font units, because right and up already carry the scale.
            var reach = label.effectSize * font.Size;
            for (var e = 0; e < effect.Length; e++)
                AddGlyphs(layout, font, origin + (right * effect[e].X + up * effect[e].Y) * reach, right, up, x, effectColor);
        }
        AddGlyphs(layout, font, origin, right, up, x, label.color.ToColor32());
    }

    void AddGlyphs(Layout layout, FontAtlas font, Vector3 origin, Vector3 right, Vector3 up, float x, Color32 color)
    {
        var half = font.Size * 0.5f;
        var pad = font.Padding;
        var tw = (float)font.TextureWidth;
        var th = (float)font.TextureHeight;
        for (var i = 0; i < layout.Length; i++)
        {
            var g = layout.Glyphs[i];
            var info = font.Info(g);
            var rec = font.Rect(g);
            // A glyph with no area gets no quad, but the pen still advances below.
            if (rec.Width > 0 && rec.Height > 0)
            {
                var x0 = x + info.OffsetX - pad;
                var x1 = x0 + rec.Width + 2 * pad;
                // OffsetY runs down from the box's top, half a size above the origin: with size
                // 48, offset 10 and padding 4, y0 is 24 - 6 = 18.
                var y0 = half - (info.OffsetY - pad);
                var y1 = y0 - (rec.Height + 2 * pad);
                var u0 = (rec.X - pad) / tw;
                var u1 = (rec.X + rec.Width + pad) / tw;
                var v0 = (rec.Y - pad) / th;
                var v1 = (rec.Y + rec.Height + pad) / th;
                Put(origin + right * x0 + up * y0, new Vector2(u0, v0), color);
                Put(origin + right * x0 + up * y1, new Vector2(u0, v1), color);
                Put(origin + right * x1 + up * y1, new Vector2(u1, v1), color);
                Put(origin + right * x1 + up * y0, new Vector2(u1, v0), color);
            }
            x += font.Advance(g);
        }
    }

    void Reserve(int n)
    {
        if (n <= Positions.Length) return;
        var size = Math.Max(n, Positions.Length * 2);
        // Resizing copies earlier labels' vertices into new arrays, so a reference taken before
        // Add may be stale.
        Array.Resize(ref Positions, size);
        Array.Resize(ref Uvs, size);
        Array.Resize(ref Colors, size);
    }

    void Put(Vector3 p, Vector2 uv, Color32 c)
    {
        Positions[Count] = p;
        Uvs[Count] = uv;
        Colors[Count] = c;
        Count++;
    }
}
