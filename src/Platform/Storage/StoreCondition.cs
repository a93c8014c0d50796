namespace Platform.Storage;

/// <summary>How the player's save stands this session; the game tells the player when it is not Healthy.</summary>
public enum StoreCondition
{
    /// <summary>Read and written as usual.</summary>
    Healthy = 0,

    /// <summary>The file was damaged: kept under another name, and a fresh store saves from now on.</summary>
    Recovered,

    /// <summary>The file was read but cannot be written: progress shows, nothing of this session is saved.</summary>
    ReadOnly,

    /// <summary>The file could not be read at all; it is left untouched and nothing is saved.</summary>
    Unavailable,

    /// <summary>Saving has started to fail during the session; it keeps being retried.</summary>
    WriteFailing,

    /// <summary>Another copy of the game holds the data folder; this one writes nothing and quits.</summary>
    HeldByAnotherCopy,
}
