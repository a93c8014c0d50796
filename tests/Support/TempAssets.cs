/*
 * Gives a test its own folder under the system temp path and fills it with text, raw bytes and
 * small PNG and WAV files built byte by byte. The constructor creates the folder, the write
 * methods go through PathOf to turn a name into a full path, and Dispose deletes the whole tree,
 * so returned paths are good until then.
 */
using System.Buffers.Binary;
using System.Text;

namespace Support;

/// <summary>A throw-away assets folder for tests that need their own files.</summary>
public sealed class TempAssets : IDisposable
{
    public TempAssets()
    {
        Root = Path.Combine(Path.GetTempPath(), "bl-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>Writes a text file; name includes the extension, with "/" between folders.</summary>
    public string WriteText(string name, string text)
    {
        var path = PathOf(name);
        File.WriteAllText(path, text, new UTF8Encoding(false));
        return path;
    }

    /// <summary>Writes a PNG header with the given size (enough for the headless backend).</summary>
    public string WritePng(string name, int width, int height)
    {
        // 33 bytes hold the 8-byte signature and one IHDR chunk: 4 for the length, 4 for the type,
        // 13 of data and 4 for the checksum. Bytes not set here stay zero, and no pixel data
        // follows.
        var bytes = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), 13);
        "IHDR"u8.CopyTo(bytes.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(20), (uint)height);
        var path = PathOf(name + ".png");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>Writes a real 16-bit mono WAV of a quiet 440 Hz tone; name excludes the extension.</summary>
    public string WriteWav(string name, double seconds, int sampleRate = 22050)
    {
        var frames = (int)Math.Round(seconds * sampleRate);
        // One second at 22050 Hz gives 22050 frames of 2 bytes, so 44144 bytes with the 44-byte
        // header; the RIFF size is then 44136 and the data size 44100.
        var bytes = new byte[44 + (frames * 2)];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)(bytes.Length - 8));
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], 1); // mono
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], (uint)(sampleRate * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], (uint)(frames * 2));
        for (var i = 0; i < frames; i++)
        {
            var sample = (short)(2000 * Math.Sin(2 * Math.PI * 440 * i / sampleRate));
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (i * 2))..], sample);
        }

        var path = PathOf(name + ".wav");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>Writes raw bytes; name includes the extension.</summary>
    public string WriteBytes(string name, byte[] bytes)
    {
        var path = PathOf(name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private string PathOf(string name)
    {
        // The name must be relative, because Path.Combine drops Root when the second part is
        // rooted.
        var path = Path.Combine(Root, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }

    public void Dispose()
    {
        // A missing folder also raises an IOException, so a second Dispose does nothing; other
        // exception types, such as denied access, still reach the caller.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
