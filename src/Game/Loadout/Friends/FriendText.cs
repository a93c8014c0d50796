/*
 * Turns an ally kind and grade into a string-table index, looking the block start up by key on
 * each call. Names come back as stored, while descriptions also pass through
 * FriendUIParent.ParseDesc, which fills in the figures.
 */
using System.Globalization;
using Game.Foundation.Resources;

namespace Game.Loadout.Friends;

/// <summary>The allies' names and descriptions: three texts per kind (base, grade 1, grade 2) in each group.</summary>
public static class FriendText
{
    public const int TEXTS_PER_KIND = 3;

    /// <summary>
    /// Kind 4 at grade 2 lands on start + 4 * 3 + 2, which is start + 14.
    /// </summary>
    public static int NameIndex(int kind, int grade) => Start(FriendClass.NAME_START_KEY) + (kind * TEXTS_PER_KIND) + grade;

    public static int DescIndex(int kind, int grade) => Start(FriendClass.DESC_START_KEY) + (kind * TEXTS_PER_KIND) + grade;

    public static string Name(int kind, int grade) => UIStringData.GetString(NameIndex(kind, grade));

    public static string Desc(int kind, int grade, float[] values) =>
        FriendUIParent.ParseDesc(UIStringData.GetString(DescIndex(kind, grade)), values);

    private static int Start(string key)
    {
        try
        {
            return UIStringData.GetStartIndex(key);
        }
        catch (Exception e) when (e is InvalidOperationException or InvalidDataException or KeyNotFoundException)
        {
            Platform.Log.Error("ally texts: " + e.Message);
            // Halving leaves headroom, so adding the kind and grade offset still gives a negative
            // index.
            return int.MinValue / 2;
        }
    }

    internal static string Number(float v, string format) => v.ToString(format, CultureInfo.InvariantCulture);
}
