using Game.Foundation.Core;
using Platform;

namespace Game.Battle.Flow;

/// <summary>Table reading shared by the battle's definition managers.</summary>
internal static class LevelTables
{
    /// <summary>
    /// The table's rows, or null with an error logged when it cannot be read: a missing table must
    /// not stop start-up, and the manager keeps no rows.
    /// </summary>
    public static List<CsvRow>? TryRead(string table)
    {
        try
        {
            return CSVReader.Read(table);
        }
        catch (Exception e)
        {
            Log.Error($"table {table}: could not be read ({e.Message}); it has no rows.");
            return null;
        }
    }
}
