using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Game.Foundation.App;
using Game.Foundation.Core;
using Game.Foundation.Net;
using Game.Foundation.Player;
using Platform;

namespace Game.Foundation.Persistence;

/// <summary>The server backup: the mirror uploaded as one JSON text, and a restore that re-saves it and makes every manager reload.</summary>
public sealed partial class SaveManager
{
    public const string BACKUP_COLUMN = "backup";

    /// <summary>Runs the save chain, then uploads the mirror; the reply goes to <see cref="SaveCallBack"/>.</summary>
    public void SaveToServer()
    {
        RaiseSave();
        var request = SimpleJson.Write(new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["id"] = PlayerId(),
            ["service"] = "save",
            ["column"] = BACKUP_COLUMN,
            ["json"] = BackupText(),
        });
        Log.Debug("backup request: " + request);
        NetworkManager.GetInstance?.Connect("dataApi", request, SaveCallBack);
    }

    /// <summary>Asks the server for the stored backup; the reply goes to <see cref="LoadCallBack"/>.</summary>
    public void LoadToServer()
    {
        var request = SimpleJson.Write(new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["id"] = PlayerId(),
            ["service"] = "load",
            ["column"] = BACKUP_COLUMN,
        });
        NetworkManager.GetInstance?.Connect("dataApi", request, LoadCallBack);
    }

    /// <summary>The upload's reply; its content is not examined.</summary>
    public void SaveCallBack(string json)
    {
        Log.Debug("backup reply: " + json);
        OptionManager.GetInstance?.SaveCB();
    }

    /// <summary>
    /// Restores a backup: every member re-saved by its JSON kind in one saved change, the equipment
    /// emptied, the load chain raised, the options panel told. A reply without a readable backup
    /// changes nothing; a member that cannot be saved is logged and skipped.
    /// </summary>
    public void LoadCallBack(string json)
    {
        if (SimpleJson.Read(json) is not { } reply)
        {
            return;
        }

        if (reply.GetValueOrDefault("data") is not string data)
        {
            Log.Error("restore: the reply holds no backup text; nothing is restored.");
            return;
        }

        Log.Debug("restore data: " + data);
        if (ReadBackup(data) is not { } backup)
        {
            Log.Error("restore: the backup text is not a JSON object; nothing is restored.");
            return;
        }

        using (backup)
        {
            var store = GameServices.Store;
            var own = !store.InChange;
            if (own)
            {
                store.BeginChange();
            }

            var kept = false;
            try
            {
                foreach (var member in backup.RootElement.EnumerateObject())
                {
                    RestoreMember(member);
                }

                kept = true;
            }
            finally
            {
                if (own)
                {
                    store.EndChange(kept);
                    store.Commit();
                }
            }
        }

        PlayerStat.GetInstance?.Reset();
        Game.Progression.MainScreen.PlayerMainUI.GetInstance?.Reset();
        Game.Battle.Modes.HardModeUI.GetInstance?.Reset();
        RaiseLoad();
        OptionManager.GetInstance?.LoadCB(0);
    }

    /// <summary>
    /// The mirror as one JSON object in mirror order: booleans, whole numbers, floats in their shortest
    /// form that reads back the same (3.0 as 3; not a number as null), texts as strings.
    /// </summary>
    public string BackupText()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in saveData)
            {
                if (key.StartsWith(EngineKeyPrefix, StringComparison.Ordinal))
                {
                    continue;
                }

                writer.WritePropertyName(key);
                switch (value)
                {
                    case bool b:
                        writer.WriteBooleanValue(b);
                        break;
                    case int i:
                        writer.WriteNumberValue(i);
                        break;
                    case long l:
                        writer.WriteNumberValue(l);
                        break;
                    case float f when float.IsFinite(f):
                        writer.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture));
                        break;
                    case float:
                        writer.WriteNullValue();
                        break;
                    default:
                        writer.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
                        break;
                }
            }

            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    // Plain first: a backup holding an empty text ("") would be spoiled by collapsing quotes.
    private static JsonDocument? ReadBackup(string data)
    {
        var text = data.TrimEnd('\0');
        foreach (var attempt in (ReadOnlySpan<string>)[text, text.Replace("\"\"", "\"", StringComparison.Ordinal), SimpleJson.RawToJson(text)])
        {
            try
            {
                var document = JsonDocument.Parse(attempt, new JsonDocumentOptions { MaxDepth = SimpleJson.MAX_DEPTH });
                if (document.RootElement.ValueKind == JsonValueKind.Object)
                {
                    return document;
                }

                document.Dispose();
            }
            catch (JsonException)
            {
            }
        }

        return null;
    }

    private void RestoreMember(JsonProperty member)
    {
        var key = member.Name;
        if (key.StartsWith(EngineKeyPrefix, StringComparison.Ordinal))
        {
            Log.Warning($"restore: \"{key}\" is the engine's own key and is not restored.");
            return;
        }

        var value = member.Value;
        switch (value.ValueKind)
        {
            case JsonValueKind.True or JsonValueKind.False:
                Save(key, value.GetBoolean());
                return;
            case JsonValueKind.String:
                Save(key, value.GetString()!);
                return;
            case JsonValueKind.Number:
                var raw = value.GetRawText();
                if (raw.AsSpan().IndexOfAny('.', 'e', 'E') >= 0)
                {
                    if (value.TryGetDouble(out var d) && float.IsFinite((float)d))
                    {
                        Save(key, (float)d);
                        return;
                    }
                }
                else if (value.TryGetInt32(out var i))
                {
                    Save(key, i);
                    return;
                }
                else if (value.TryGetInt64(out var l))
                {
                    Save(key, l);
                    return;
                }

                break;
        }

        Log.Error($"restore: \"{key}\" holds a {value.ValueKind} value that no save takes; it is skipped.");
    }

    private static string PlayerId() => SocialManager.GetInstance?.GetID() ?? GameServices.Device.InstallId;
}
