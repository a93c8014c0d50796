using System.Globalization;
using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>Tells a regular file from a FIFO, socket or device without opening it (opening a FIFO blocks).</summary>
internal static class RegularFile
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x0001;
    private const int ModeOffset = 28;
    private const int TypeMask = 0xF000;
    private const int Regular = 0x8000;
    private const int Directory = 0x4000;

    /// <summary>True for a regular file of at most <paramref name="maxBytes"/>; otherwise false with the reason.</summary>
    public static bool Check(string path, long maxBytes, out string why)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            why = System.IO.Directory.Exists(path) ? "it is a folder" : "there is no such file";
            return false;
        }

        if (TypeBits(path) is { } type && type != Regular)
        {
            why = type == Directory ? "it is a folder" : "it is not a regular file (a pipe or a device)";
            return false;
        }

        if ((info.Attributes & FileAttributes.Device) != 0)
        {
            why = "it is a device";
            return false;
        }

        if (info.Length > maxBytes)
        {
            why = string.Create(CultureInfo.InvariantCulture, $"it is {info.Length} bytes, more than {maxBytes}");
            return false;
        }

        why = string.Empty;
        return true;
    }

    // The file type from statx (one layout on every Linux architecture); null where there is none.
    private static int? TypeBits(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var buffer = new byte[256];
        try
        {
            if (statx(AtFdCwd, path, 0, StatxType, buffer) != 0)
            {
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        return BitConverter.ToUInt16(buffer, ModeOffset) & TypeMask;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
