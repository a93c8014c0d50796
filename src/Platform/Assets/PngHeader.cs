using System.Buffers.Binary;

namespace Platform;

/// <summary>The size of a PNG image from its header alone, without decoding it.</summary>
public static class PngHeader
{
    /// <summary>Width and height of the PNG at path; an error when the file is not a PNG.</summary>
    public static (int Width, int Height) ReadSize(string path)
    {
        // PNG: 8-byte signature, then the IHDR chunk (length, type) and its width and height.
        Span<byte> header = stackalloc byte[24];
        using (var file = File.OpenRead(path))
        {
            file.ReadExactly(header);
        }

        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (!header[..8].SequenceEqual(signature) || !header[12..16].SequenceEqual("IHDR"u8))
        {
            throw new InvalidDataException($"{path} is not a PNG file.");
        }

        var width = BinaryPrimitives.ReadUInt32BigEndian(header[16..20]);
        var height = BinaryPrimitives.ReadUInt32BigEndian(header[20..24]);
        if (width is 0 or > 16384 || height is 0 or > 16384)
        {
            throw new InvalidDataException($"{path} has an image size of {width}x{height}.");
        }

        return ((int)width, (int)height);
    }
}
