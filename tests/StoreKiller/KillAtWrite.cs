using System.Globalization;
using Platform.Storage;

namespace StoreKiller;

/// <summary>
/// The store of a kill run: while armed it counts every write, and before write number
/// <c>killAt</c> it prints "at N" and hangs until the parent kills the process.
/// </summary>
internal sealed class KillAtWrite
{
    private readonly int _killAt;

    public KillAtWrite(string path, int killAt)
    {
        _killAt = killAt;
        Store = new SqlitePreferenceStore(path, new PreferenceStoreOptions { BeforeWrite = BeforeWrite });
    }

    public SqlitePreferenceStore Store { get; }

    public bool Armed { get; set; }

    public int Writes { get; private set; }

    /// <summary>Tells the parent where the run stands and waits to be killed.</summary>
    public static void Hang(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
    }

    private void BeforeWrite()
    {
        if (Armed && ++Writes == _killAt)
        {
            Hang("at " + Writes.ToString(CultureInfo.InvariantCulture));
        }
    }
}
