using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// The game's TTF rasterised once (Latin-1) with a table from character to glyph, so labels are laid out
/// from the C# string each frame without marshalling any text to native code.
/// </summary>
internal sealed unsafe class FontAtlas
{
    public const int BaseSize = 64;
    const int FirstChar = 32, LastChar = 255;

    readonly Font font;
    readonly bool builtIn;
    readonly int[] glyphOf = new int[LastChar + 1];

    internal FontAtlas(Font font, bool builtIn = false)
    {
        this.font = font;
        this.builtIn = builtIn;
        Size = font.BaseSize > 0 ? font.BaseSize : BaseSize;
        Array.Fill(glyphOf, -1);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var cp = font.Glyphs[i].Value;
            if (cp >= 0 && cp <= LastChar) glyphOf[cp] = i;
        }
        TextureWidth = font.Texture.Width;
        TextureHeight = font.Texture.Height;
    }

    public uint TextureId => font.Texture.Id;
    public int TextureWidth { get; }
    public int TextureHeight { get; }
    public int Padding => font.GlyphPadding;
    /// <summary>The height the glyphs were rasterised at, in atlas pixels (the built-in font is smaller).</summary>
    public float Size { get; }
    public bool IsBuiltIn => builtIn;

    /// <summary>The font at <paramref name="path"/>; one that is missing or not a whole font is one warning and the built-in font.</summary>
    public static FontAtlas Load(string path)
    {
        if (FontFile.Problem(path) is { } problem)
        {
            Engine.Logging.Log.Warning($"font: {Engine.Logging.LogText.Quote(path, 200)} {problem}; text is drawn with the built-in font.");
            return new FontAtlas(Raylib_cs.Raylib.GetFontDefault(), builtIn: true);
        }
        var codepoints = new int[LastChar - FirstChar + 1];
        for (var i = 0; i < codepoints.Length; i++) codepoints[i] = FirstChar + i;
        var f = Raylib_cs.Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (f.Texture.Id == 0 || f.Texture.Id == Raylib_cs.Raylib.GetFontDefault().Texture.Id || f.GlyphCount == 0)
        {
            Engine.Logging.Log.Warning($"font: {Engine.Logging.LogText.Quote(path, 200)} cannot be read as a TrueType font; text is drawn with the built-in font.");
            return new FontAtlas(Raylib_cs.Raylib.GetFontDefault(), builtIn: true);
        }
        Raylib_cs.Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return new FontAtlas(f);
    }

    /// <summary>The glyph drawn for a character (unknown ones draw as '?').</summary>
    public int Glyph(char c)
    {
        var g = c <= LastChar ? glyphOf[c] : -1;
        return g >= 0 ? g : glyphOf['?'];
    }

    public float Advance(int glyph)
    {
        var info = font.Glyphs[glyph];
        return info.AdvanceX != 0 ? info.AdvanceX : font.Recs[glyph].Width;
    }

    public GlyphInfo Info(int glyph) => font.Glyphs[glyph];
    public Rectangle Rect(int glyph) => font.Recs[glyph];

    /// <summary>Width of the text in atlas pixels.</summary>
    public float Measure(string text)
    {
        var w = 0f;
        foreach (var ch in text) w += Advance(Glyph(ch));
        return w;
    }

    public void Unload()
    {
        // The built-in font belongs to the window and goes with it.
        if (!builtIn) Raylib_cs.Raylib.UnloadFont(font);
    }
}
