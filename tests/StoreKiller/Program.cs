using System.Globalization;
using Platform.Storage;

// Usage: StoreKiller <store path> <key count>. Each round writes the next counter value to every key in one
// commit, then prints it; a printed value is therefore committed.
// Or: StoreKiller win <store path> <write>: see WinKiller; StoreKiller gacha ...: see GachaKiller.
if (args.Length == 3 && args[0] == "win")
{
    return StoreKiller.WinKiller.Run(args[1], args[2]);
}

if (args.Length == 4 && args[0] == "gacha")
{
    return StoreKiller.GachaKiller.Run(args[1], args[2], args[3]);
}

if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var keyCount))
{
    Console.Error.WriteLine("usage: StoreKiller <store path> <key count>");
    return 2;
}

var store = new SqlitePreferenceStore(args[0]);
if (!store.IsPersistent)
{
    return 3;
}

var keys = new string[keyCount];
for (var i = 0; i < keys.Length; i++)
{
    keys[i] = "k" + i.ToString(CultureInfo.InvariantCulture);
}

var counter = store.GetLong("a", 0);
var output = Console.Out;
while (true)
{
    counter++;
    store.SetLong("a", counter);
    foreach (var key in keys)
    {
        store.SetLong(key, counter);
    }

    store.SetString("text", counter.ToString(CultureInfo.InvariantCulture));
    store.SetLong("b", counter);
    if (!store.Commit())
    {
        return 4;
    }

    output.WriteLine(counter.ToString(CultureInfo.InvariantCulture));
    output.Flush();
}
