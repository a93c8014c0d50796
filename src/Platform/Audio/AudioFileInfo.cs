using System.Buffers.Binary;

namespace Platform;

/// <summary>
/// Reads the play length of a WAV or OGG Vorbis file from its headers alone, for backends that
/// do not decode (headless, or a window without a sound device).
/// </summary>
public static class AudioFileInfo
{
    // Enough to cover the last page of any Ogg stream (a page is at most 65307 bytes).
    private const int OggTailBytes = 70 * 1024;
    private const int MaxWavChunks = 64;

    /// <summary>Seconds of sound in the file; throws InvalidDataException when it is neither a readable WAV nor Ogg Vorbis.</summary>
    public static double ReadLength(string path)
    {
        using var file = File.OpenRead(path);
        Span<byte> magic = stackalloc byte[4];
        if (file.ReadAtLeast(magic, 4, throwOnEndOfStream: false) < 4)
        {
            throw new InvalidDataException($"{path} is too short to be a sound file.");
        }

        file.Position = 0;
        if (magic.SequenceEqual("RIFF"u8))
        {
            return WavLength(file, path);
        }

        if (magic.SequenceEqual("OggS"u8))
        {
            return OggLength(file, path);
        }

        throw new InvalidDataException($"{path} is neither a WAV nor an OGG file.");
    }

    private static double WavLength(FileStream file, string path)
    {
        Span<byte> header = stackalloc byte[12];
        file.ReadExactly(header);
        if (!header[8..12].SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException($"{path} is a RIFF file but not a WAV.");
        }

        var sampleRate = 0u;
        var blockAlign = 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        for (var i = 0; i < MaxWavChunks && file.Length - file.Position >= 8; i++)
        {
            file.ReadExactly(chunk);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            var start = file.Position;
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16)
                {
                    break;
                }

                file.ReadExactly(fmt);
                sampleRate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (sampleRate == 0 || blockAlign == 0)
                {
                    break;
                }

                // A writer that never came back to fill in the size leaves it too large: trust the file.
                var bytes = Math.Min(size, file.Length - start);
                return bytes / blockAlign / (double)sampleRate;
            }

            file.Position = start + size + (size & 1);
        }

        throw new InvalidDataException($"{path} has no usable format and data chunks.");
    }

    private static double OggLength(FileStream file, string path)
    {
        // First page: 27-byte header, the segment table, then the Vorbis identification packet.
        Span<byte> head = stackalloc byte[27 + 255 + 16];
        var read = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        if (read < 28)
        {
            throw new InvalidDataException($"{path} is too short to be an OGG file.");
        }

        var serial = BinaryPrimitives.ReadUInt32LittleEndian(head[14..]);
        var packet = 27 + head[26];
        if (read < packet + 16 || head[packet] != 1 || !head.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
        {
            throw new InvalidDataException($"{path} is an OGG file without a Vorbis stream.");
        }

        var rate = BinaryPrimitives.ReadUInt32LittleEndian(head[(packet + 12)..]);
        if (rate == 0)
        {
            throw new InvalidDataException($"{path} gives a sample rate of 0.");
        }

        // The last page of the stream holds the total sample count as its granule position.
        var tailLength = (int)Math.Min(file.Length, OggTailBytes);
        var tail = new byte[tailLength];
        file.Position = file.Length - tailLength;
        file.ReadExactly(tail);
        for (var i = tailLength - 27; i >= 0; i--)
        {
            if (tail.AsSpan(i, 4).SequenceEqual("OggS"u8) && BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(i + 14)) == serial)
            {
                var granule = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(i + 6));
                if (granule > 0)
                {
                    return granule / (double)rate;
                }
            }
        }

        throw new InvalidDataException($"{path} has no final OGG page with a sample count.");
    }
}
