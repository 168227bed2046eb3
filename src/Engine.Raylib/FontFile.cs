using System.Buffers.Binary;
using Engine.Files;

namespace Engine.Raylib;

/// <summary>
/// Looks at a font file before the native rasteriser gets it: that code trusts the file's tables and can crash
/// the process on random bytes, and opening a pipe would wait for a writer. Checks the TrueType/OpenType
/// header, that every table lies inside the file, and that the tables a rasteriser needs are there.
/// </summary>
public static class FontFile
{
    /// <summary>Larger than any font a game ships; a bigger file is not read whole.</summary>
    public const long MaxBytes = 64L << 20;

    static readonly string[] Needed = { "cmap", "head", "hhea", "hmtx", "maxp" };

    /// <summary>Why the file cannot be handed to the rasteriser, or null when it looks like a whole font.</summary>
    public static string? Problem(string path)
    {
        if (FileCheck.NotARegularFile(path) is { } why) return why;
        byte[] bytes;
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MaxBytes) return $"is larger than {MaxBytes >> 20} MB";
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return $"cannot be read ({ex.Message})"; }
        return Problem(bytes);
    }

    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return "is too short to be a font";
        var tag = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (tag == 0x74746366) return "is a font collection; one font file is needed";   // 'ttcf'
        if (tag is not (0x00010000 or 0x74727565 or 0x4F54544F)) return "is not a TrueType or OpenType font";   // 1.0, 'true', 'OTTO'
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (tables == 0 || 12 + 16L * tables > font.Length) return "has a table directory that does not fit in the file";
        var found = 0;
        var outlines = false;
        for (var i = 0; i < tables; i++)
        {
            var record = font.Slice(12 + 16 * i, 16);
            var name = System.Text.Encoding.ASCII.GetString(record[..4]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long size = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + size > font.Length) return $"has a table '{Engine.Logging.LogText.Escape(name, 8)}' that runs past the end of the file";
            var k = Array.IndexOf(Needed, name);
            if (k >= 0) found |= 1 << k;
            if (name is "glyf" or "CFF ") outlines = true;
            if (name == "head" && size < 54) return "has a 'head' table too short to read";
            if (name == "maxp" && size < 6) return "has a 'maxp' table too short to read";
            if (name == "hhea" && size < 36) return "has an 'hhea' table too short to read";
        }
        for (var k = 0; k < Needed.Length; k++)
            if ((found & (1 << k)) == 0) return $"has no '{Needed[k]}' table";
        return outlines ? null : "has no glyph outlines";
    }
}
