namespace Platform.Storage;

/// <summary>Where a preference store reports trouble, and the clock it stamps moved-aside files with.</summary>
public sealed class PreferenceStoreOptions
{
    /// <summary>Receives errors: a corrupt file, a failed commit.</summary>
    public Action<string> Error { get; init; } = message => Console.Error.WriteLine("[prefs] error: " + message);

    /// <summary>Receives warnings: a key read with an incompatible type.</summary>
    public Action<string> Warning { get; init; } = message => Console.Error.WriteLine("[prefs] warning: " + message);

    /// <summary>Wall clock for the timestamp of a corrupt file moved aside.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>The kill test's hook: runs before each statement of a commit, and before its COMMIT.</summary>
    internal Action? BeforeWrite { get; init; }

    internal static PreferenceStoreOptions Default { get; } = new();

    /// <summary>Options that report through the engine's <see cref="Log"/>.</summary>
    public static PreferenceStoreOptions ToLog() => new()
    {
        Error = message => Log.Error("[prefs] " + message),
        Warning = message => Log.Warning("[prefs] " + message),
    };
}
