using Game.Foundation.App;
using Game.Foundation.Core;
using Platform;
using Platform.Storage;

namespace Game.Foundation.Persistence;

/// <summary>
/// The one door to the preference store: typed saves and loads by key, the mirror of saved pairs
/// that a server backup uploads, and the save and load chains that tie the managers together.
/// </summary>
public sealed partial class SaveManager : SingleTon<SaveManager>
{
    /// <summary>A listener of the save or load chain.</summary>
    public delegate void voidFunc();

    // Keys the engine keeps for itself (the install id, say); they are not the player's to back up.
    private const string EngineKeyPrefix = "__";

    private static int _settling;
    private EngineHost? _quitHost;

    /// <summary>
    /// The mirror: every key of the store in insertion order, seeded from the store when the manager
    /// is created and updated by every save. The body of the server backup. Nothing is removed.
    /// </summary>
    public OrderedDictionary<string, object> saveData { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Set by the start-up sequencer after its last step. Until then the save chain does nothing: the
    /// managers of later steps have not loaded yet and would write their defaults over the player's data.
    /// </summary>
    public bool StartupFinished { get; set; }

    /// <summary>The save chain; managers join their <c>Save</c>. Listeners run in joining order.</summary>
    public event voidFunc saveFunc = static () => { };

    /// <summary>The load chain; managers join their <c>Load</c>. Raised at the end of a restore.</summary>
    public event voidFunc loadFunc = static () => { };

    /// <summary>
    /// Joins a manager's Save and Load to both chains; false (with a logged error naming the
    /// manager) when the scene has no SaveManager.
    /// </summary>
    public static bool JoinChains(Action save, Action load, string manager)
    {
        if (GetInstance is not { } saveManager)
        {
            Log.Error(manager + ": there is no SaveManager, so its state joins no save chain.");
            return false;
        }

        saveManager.saveFunc += new voidFunc(save);
        saveManager.loadFunc += new voidFunc(load);
        return true;
    }

    /// <summary>Raises the save chain, once start-up has finished; each listener runs even when one before it fails.</summary>
    public void RaiseSave()
    {
        if (!StartupFinished)
        {
            Log.Debug("SaveManager: start-up has not finished, the save chain is skipped.");
            return;
        }

        Raise(saveFunc, "save");
    }

    /// <summary>Raises the load chain; each listener runs even when one before it fails.</summary>
    public void RaiseLoad() => Raise(loadFunc, "load");

    /// <summary>
    /// One saved change: the way every spend-and-grant reaches the disk (a win's gold, gems, best stage
    /// and mission steps; a revive; an upgrade; an advert reward; a draw, a craft, a claim, a grant).
    /// Runs <paramref name="change"/>, then the whole save chain, and commits it all in one store
    /// transaction at once, so a kill at any instant keeps all of it or none of it.
    /// When <paramref name="change"/> throws, nothing of it is kept: the store is put back as it was,
    /// the load chain brings the managers back in line with it, the error is logged, and the result is false.
    /// A settlement inside another joins the outer one (its failure undoes the outer one too).
    /// Returns whether the change reached the disk (false also when the store cannot be written; the
    /// change then stays in memory and pending, like any save).
    /// </summary>
    /// <example><code>SaveManager.Settle("gem draw", () => { stat.SpendGem(price); items.Add(key); });</code></example>
    public static bool Settle(string what, Action change)
    {
        ArgumentNullException.ThrowIfNull(change);
        if (_settling > 0)
        {
            change();
            return true;
        }

        var store = GameServices.Store;
        var kept = false;
        _settling++;
        store.BeginChange();
        try
        {
            change();
            // Memory-only progress (the best stage, mission steps, levels) goes with the currencies.
            GetInstance?.RaiseSave();
            kept = true;
        }
        catch (Exception e)
        {
            Log.Error($"SaveManager: {what} failed and is undone: {e}");
        }
        finally
        {
            store.EndChange(kept);
            _settling--;
        }

        if (!kept)
        {
            if (GetInstance is { StartupFinished: true } saveManager)
            {
                saveManager.RaiseLoad();
            }

            return false;
        }

        return store.Commit();
    }

    /// <summary>True while a settlement runs (its saves commit together when it ends).</summary>
    public static bool Settling => _settling > 0;

    /// <summary>The mirrored value of <paramref name="key"/>; a key that is not mirrored throws <see cref="KeyNotFoundException"/>.</summary>
    public object GetData(string key) =>
        saveData.TryGetValue(key, out var value) ? value : throw new KeyNotFoundException($"SaveManager: \"{key}\" is not mirrored.");

    public static void Save(string key, int sValue)
    {
        GameServices.Store.SetInt(key, sValue);
        Mirror(key, sValue);
    }

    public static void Save(string key, float sValue)
    {
        GameServices.Store.SetFloat(key, sValue);
        Mirror(key, sValue);
    }

    public static void Save(string key, string sValue)
    {
        GameServices.Store.SetString(key, sValue);
        Mirror(key, sValue);
    }

    public static void Save(string key, bool sValue)
    {
        GameServices.Store.SetBool(key, sValue);
        Mirror(key, sValue);
    }

    public static void Save(string key, long sValue)
    {
        GameServices.Store.SetLong(key, sValue);
        Mirror(key, sValue);
    }

    /// <summary>The stored value, or <paramref name="dValue"/> when the key is absent. Reads the store, never the mirror.</summary>
    public static int Load(string key, int dValue) => GameServices.Store.GetInt(key, dValue);

    public static float Load(string key, float dValue) => GameServices.Store.GetFloat(key, dValue);

    public static string Load(string key, string dValue) => GameServices.Store.GetString(key, dValue);

    public static bool Load(string key, bool dValue) => GameServices.Store.GetBool(key, dValue);

    /// <summary>The stored 64-bit value (an int saved under the key widens), <paramref name="dValue"/> when absent, 0 when the read fails.</summary>
    public static long Load(string key, long dValue)
    {
        try
        {
            return GameServices.Store.GetLong(key, dValue);
        }
        catch (Exception e)
        {
            Log.Error($"SaveManager: reading \"{key}\" failed, 0 is used: {e.Message}");
            return 0;
        }
    }

    public static void Load(string key, ref int sValue, int dValue) => sValue = Load(key, dValue);

    public static void Load(string key, ref float sValue, float dValue) => sValue = Load(key, dValue);

    public static void Load(string key, ref string sValue, string dValue) => sValue = Load(key, dValue);

    public static void Load(string key, ref bool sValue, bool dValue) => sValue = Load(key, dValue);

    public static void Load(string key, ref long sValue, long dValue) => sValue = Load(key, dValue);

    /// <summary>Replaces or adds a pair in the mirror, whatever its type; a restore calls it for every member.</summary>
    public void SetData(string key, object value) => saveData[key] = value;

    // Not the base step: this manager is found on first use rather than stored when created.
    protected override void OnCreated()
    {
        SeedMirror();
        _quitHost = Engine;
        _quitHost.Quitting += OnQuitting;
    }

    protected override void OnDestroyed()
    {
        if (_quitHost is not null)
        {
            _quitHost.Quitting -= OnQuitting;
            _quitHost = null;
        }
    }

    private void OnQuitting() => RaiseSave();

    // A backup made before every manager has saved once must still carry what the store holds.
    private void SeedMirror()
    {
        var store = GameServices.Store;
        foreach (var key in store.Keys)
        {
            if (key.StartsWith(EngineKeyPrefix, StringComparison.Ordinal) || !store.TryGetRaw(key, out var raw))
            {
                continue;
            }

            saveData[key] = raw.Kind switch
            {
                PreferenceKind.Int => raw.IntValue,
                PreferenceKind.Long => raw.LongValue,
                PreferenceKind.Float => raw.FloatValue,
                PreferenceKind.Bool => raw.BoolValue,
                _ => raw.StringValue,
            };
        }
    }

    private static void Mirror(string key, object value) => GetInstance?.SetData(key, value);

    private static void Raise(voidFunc chain, string name)
    {
        foreach (var listener in chain.GetInvocationList())
        {
            try
            {
                ((voidFunc)listener)();
            }
            catch (Exception e)
            {
                Log.Error($"SaveManager: a {name} listener failed: {e}");
            }
        }
    }
}
