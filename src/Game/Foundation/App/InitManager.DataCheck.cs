using System.Globalization;
using Game.Foundation.Core;
using Game.Foundation.Net;
using Platform;

namespace Game.Foundation.App;

/// <summary>
/// The developer's data check: compares a local table with the server's copy through "valid" and,
/// in a developer build, writes the server's copy over the local file when they differ.
/// </summary>
public sealed partial class InitManager
{
    /// <summary>Checks "InitData", then reloads it; bound to a developer control.</summary>
    public void StartCheck()
    {
        CheckFile("InitData");
        try
        {
            g_InitData = CSVReader.Read("InitData");
        }
        catch (Exception e)
        {
            Log.Error("InitData could not be read again: " + e.Message);
        }

        // The sequence with no steps: the loading image shows and goes at once, the dots stop.
        _loadingImage?.SetActive(true);
        Engine.Tasks.Stop(_dots);
        _loadingImage?.SetActive(false);
    }

    /// <summary>Compares one table with the server's; a failed reply only logs.</summary>
    public void CheckFile(string fileName)
    {
        if (!GameServices.Device.IsNetworkReachable)
        {
            return;
        }

        var local = Engine.Resources.LoadText("Tables/" + fileName) ?? "";
        Log.Debug($"data check: {fileName} is {local.Length.ToString(CultureInfo.InvariantCulture)} characters");
        var request = SimpleJson.Write(new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["fName"] = fileName + ".csv",
            ["hash"] = SimpleJson.GetHash(local),
            ["service"] = "valid",
        });
        if (SimpleJson.Read(NetworkManager.GetInstance?.HttpConnect("dataApi", request)) is not { } reply)
        {
            Log.Warning("data check: no readable reply; " + fileName + " stays as it is.");
            return;
        }

        var file = reply.GetValueOrDefault("file") as string;
        Log.Debug("data check: the server's copy " + (file == local ? "equals" : "differs from") + " the local one");
        if (reply.GetValueOrDefault("result") is true)
        {
            return;
        }

        if (string.IsNullOrEmpty(file) || !ReadsAsTable(file, fileName))
        {
            Log.Warning("data check: the server's copy is empty or no table; " + fileName + " stays as it is.");
            return;
        }

#if DEVELOPER
        var path = Path.Combine(Engine.Resources.Root, "Tables", fileName + ".csv");
        Platform.Storage.AtomicFile.WriteAllText(path, file);
        Engine.Resources.ForgetText("Tables/" + fileName);
        Log.Info("data check: " + fileName + " replaced by the server's copy");
#else
        Log.Warning("data check: " + fileName + " differs from the server's; only a developer build replaces it.");
#endif
    }

    /// <summary>The reply's "result" only; nothing calls it.</summary>
    public void CheckFileCallBack(string json) => Log.Debug("data check result: " + (SimpleJson.Read(json)?.GetValueOrDefault("result") is true));

    private static bool ReadsAsTable(string text, string name)
    {
        try
        {
            return CSVReader.Parse(text, name).Count > 0;
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or ArgumentException)
        {
            return false;
        }
    }
}
