using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Rendering;
using Engine.Runtime;
using Raylib_cs;

namespace Engine.Raylib.Tests;

/// <summary>
/// What the back end makes for a thing the first time it draws it, it makes before play: labels first seen in a
/// ride (a pooled score pop let out, one coming into view) are laid out into kept caches, allocating nothing.
/// </summary>
public sealed unsafe class FirstDrawAllocationTests : IDisposable
{
    readonly Font font;

    public FirstDrawAllocationTests()
    {
        EngineLoop.Reset();
        // One glyph ('?', what every character falls back to) on no texture: enough to lay text out without a GPU.
        font = new Font
        {
            BaseSize = 64,
            GlyphCount = 1,
            Glyphs = (GlyphInfo*)NativeMemory.AllocZeroed((nuint)sizeof(GlyphInfo)),
            Recs = (Rectangle*)NativeMemory.AllocZeroed((nuint)sizeof(Rectangle)),
        };
        font.Glyphs[0].Value = '?';
        font.Glyphs[0].AdvanceX = 30;
    }

    public void Dispose()
    {
        NativeMemory.Free(font.Glyphs);
        NativeMemory.Free(font.Recs);
        EngineLoop.Reset();
    }

    static TextLabel Label(string text)
    {
        var label = new SceneObject("label").AddComponent<TextLabel>();
        label.text = text;
        return label;
    }

    [Fact]
    public void LabelsDrawnForTheFirstTimeInPlayAllocateNothing()
    {
        var atlas = new FontAtlas(font);
        var geometry = new TextGeometry();
        geometry.Add(Label("+1"), atlas, Vector3.UnitX, Vector3.UnitY);   // the method's own first run
        var labels = Enumerable.Range(0, 40).Select(i => Label("+" + i)).ToList();
        geometry.Clear();

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var label in labels) geometry.Add(label, atlas, Vector3.UnitX, Vector3.UnitY);
        var spent = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, spent);
        Assert.All(labels, l => Assert.NotNull(l.GpuData));
    }
}
