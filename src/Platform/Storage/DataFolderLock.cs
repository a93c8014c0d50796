using System.Globalization;

namespace Platform.Storage;

/// <summary>
/// An exclusive hold on the data folder for the life of the program, so a second copy of the game
/// cannot open the same save and later write its stale state over the first one's session.
/// The hold is an OS lock on a small file in the folder; it goes with the process, even when killed.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name inside the data folder.</summary>
    public const string FileName = "lock";

    private FileStream? _stream;

    private DataFolderLock(FileStream stream, string path)
    {
        _stream = stream;
        FilePath = path;
    }

    /// <summary>How taking the hold went.</summary>
    public enum Outcome
    {
        /// <summary>The hold is ours.</summary>
        Taken,

        /// <summary>Another running program holds it.</summary>
        HeldElsewhere,

        /// <summary>The folder or the lock file cannot be made or opened (read-only disk, no permission).</summary>
        Unavailable,
    }

    /// <summary>The lock file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// At start-up, before the store opens: creates the folder when needed and takes the hold.
    /// Returns the hold when <paramref name="outcome"/> is <see cref="Outcome.Taken"/>, else null with
    /// the reason in <paramref name="error"/>.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out Outcome outcome, out string error)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None is an exclusive OS lock (flock on Unix, a share mode on Windows).
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                // The holder's process id, for a person looking at the folder.
                stream.SetLength(0);
                var text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
                stream.Write(text);
                stream.Flush();
            }
            catch (IOException)
            {
                // The hold stands without the note.
            }

            outcome = Outcome.Taken;
            error = string.Empty;
            return new DataFolderLock(stream, path);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            outcome = Outcome.HeldElsewhere;
            error = e.Message;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            outcome = Outcome.Unavailable;
            error = e.Message;
            return null;
        }
    }

    /// <summary>On quit, after the store has closed: lets the folder go.</summary>
    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }

    // EWOULDBLOCK/EAGAIN from flock on Unix; a sharing or lock violation on Windows.
    private static bool IsHeldElsewhere(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);
}
