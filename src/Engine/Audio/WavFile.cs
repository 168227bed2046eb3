/*
 * Converts between WAV bytes and 16-bit samples, holding no state between calls. Decode checks the
 * header through IsWav, then walks the chunks until it meets the sample data, which one of four
 * converters turns into shorts according to the format chunk read before it. Channels stay
 * interleaved as stored, so a stereo result holds two shorts per frame. Encode goes the other way
 * with a fixed 44-byte header, and its 16-bit output takes the Pcm16 path when decoded.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>Reads and writes RIFF WAV files (PCM 8/16/24-bit and 32-bit float in; 16-bit PCM out).</summary>
public static class WavFile
{
    public static bool IsWav(ReadOnlySpan<byte> b) =>
        b.Length >= 12 && b[..4].SequenceEqual("RIFF"u8) && b.Slice(8, 4).SequenceEqual("WAVE"u8);

    /// <summary>Decodes <paramref name="bytes"/>; returns null on success, else what is wrong.</summary>
    public static string? Decode(string name, ReadOnlySpan<byte> bytes, out short[]? samples, out int sampleRate, out int channels)
    {
        // Samples stay null on every error return, but the rate and channel count may already hold
        // header values by then, so callers must test the returned message first.
        samples = null;
        sampleRate = 0;
        channels = 0;
        if (!IsWav(bytes)) return "no RIFF/WAVE header";
        int format = 0, bits = 0;
        var haveFormat = false;
        var pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(pos + 4, 4));
            var body = pos + 8;
            if (size < 0 || body + size > bytes.Length) return $"chunk '{System.Text.Encoding.ASCII.GetString(id)}' runs past the end of the file";
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) return "format chunk too short";
                format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 2, 2));
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 14, 2));
                // 0xFFFE marks the extensible layout, where the real format code is the first two
                // bytes of the sub-format field, 24 bytes into the chunk.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 24, 2));
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) return "data before the format chunk";
                if (channels is < 1 or > 2) return $"{channels} channels (one or two are read)";
                if (sampleRate <= 0 || sampleRate > 384000) return $"sample rate {sampleRate}";
                var data = bytes.Slice(body, size);
                // Format 1 is integer PCM and 3 is IEEE float; any other pairing gives null, which
                // becomes the error message below.
                samples = (format, bits) switch
                {
                    (1, 8) => Pcm8(data),
                    (1, 16) => Pcm16(data),
                    (1, 24) => Pcm24(data),
                    (3, 32) => Float32(data),
                    _ => null,
                };
                return samples == null ? $"sample format {format} with {bits} bits" : null;
            }
            // RIFF pads odd-sized chunks to an even length without counting the pad byte: a size
            // of 5 advances 6.
            pos = body + size + (size & 1);
        }
        return haveFormat ? "no data chunk" : "no format chunk";
    }

    static short[] Pcm8(ReadOnlySpan<byte> d)
    {
        var s = new short[d.Length];
        // 8-bit WAV samples are unsigned with silence at 128, so 0 becomes -32768, 128 becomes 0
        // and 255 becomes 32512.
        for (var i = 0; i < s.Length; i++) s[i] = (short)((d[i] - 128) << 8);
        return s;
    }

    static short[] Pcm16(ReadOnlySpan<byte> d)
    {
        var s = new short[d.Length / 2];
        for (var i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(d.Slice(i * 2, 2));
        return s;
    }

    static short[] Pcm24(ReadOnlySpan<byte> d)
    {
        var s = new short[d.Length / 3];
        // Keeps the upper two of three little-endian bytes, dropping the lowest without rounding;
        // the cast restores the sign, so 00 00 80 gives -32768.
        for (var i = 0; i < s.Length; i++) s[i] = (short)(d[i * 3 + 1] | (d[i * 3 + 2] << 8));
        return s;
    }

    static short[] Float32(ReadOnlySpan<byte> d)
    {
        // Integer division leaves out an incomplete sample at the end.
        var s = new short[d.Length / 4];
        for (var i = 0; i < s.Length; i++)
            s[i] = (short)Math.Round(Math.Clamp(BinaryPrimitives.ReadSingleLittleEndian(d.Slice(i * 4, 4)), -1f, 1f) * short.MaxValue);
        return s;
    }

    /// <summary>The clip's samples as a 16-bit PCM WAV file.</summary>
    public static byte[] Encode(AudioClip clip)
    {
        var data = clip.Samples.Length * 2;
        var b = new byte[44 + data];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + data);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), clip.SampleRate);
        // Bytes per second, then bytes per frame: 44100 Hz stereo gives 176400 and 4.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), data);
        for (var i = 0; i < clip.Samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), clip.Samples[i]);
        return b;
    }
}
