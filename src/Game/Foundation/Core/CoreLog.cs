namespace Game.Foundation.Core;

/// <summary>Error hook of the core types; start-up points it at the engine's logger.</summary>
public static class CoreLog
{
    /// <summary>Receives every error line of the core types; null silences them.</summary>
    public static Action<string>? Error { get; set; } = message => Console.Error.WriteLine(message);

    internal static void ReportError(string message) => Error?.Invoke(message);
}
