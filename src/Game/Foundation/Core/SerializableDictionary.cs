namespace Game.Foundation.Core;

/// <summary>A map that scene data stores as two parallel arrays.</summary>
public class SerializableDictionary<K, V>
    where K : notnull
{
    public K[]? keys;
    public V[]? values;

    /// <summary>The working form that code reads.</summary>
    public Dictionary<K, V> dictionary = [];

    public static T New<T>()
        where T : SerializableDictionary<K, V>, new() => new() { dictionary = [] };

    /// <summary>Copies the map into the stored arrays, pair by pair in the map's order.</summary>
    public virtual void OnBeforeSerialize()
    {
        var newKeys = new K[dictionary.Count];
        var newValues = new V[dictionary.Count];
        var i = 0;
        foreach (var pair in dictionary)
        {
            newKeys[i] = pair.Key;
            newValues[i] = pair.Value;
            i++;
        }

        keys = newKeys;
        values = newValues;
    }

    /// <summary>
    /// Rebuilds the map from the stored arrays (a later duplicate key wins) and drops the arrays.
    /// Broken stored data is logged; every complete pair is still loaded.
    /// </summary>
    public virtual void OnAfterDeserialize()
    {
        var storedKeys = keys ?? [];
        var storedValues = values ?? [];
        if (storedValues.Length < storedKeys.Length)
        {
            CoreLog.ReportError(
                $"{GetType().Name}: {storedKeys.Length} keys but only {storedValues.Length} values; the keys without a value are skipped.");
        }

        var pairs = Math.Min(storedKeys.Length, storedValues.Length);
        var map = new Dictionary<K, V>(storedKeys.Length);
        for (var i = 0; i < pairs; i++)
        {
            var key = storedKeys[i];
            if (key is null)
            {
                CoreLog.ReportError($"{GetType().Name}: stored key {i} is empty; its pair is skipped.");
                continue;
            }

            map[key] = storedValues[i];
        }

        dictionary = map;
        keys = null;
        values = null;
    }
}

/// <summary>Text to 32-bit integer, for scene data.</summary>
public class StringIntDictionary : SerializableDictionary<string, int>;

/// <summary>Scene object to float, for scene data.</summary>
public class NodeFloatDictionary : SerializableDictionary<Platform.Node, float>;
