using Game.Foundation.Core;
using Platform;

namespace Game.Tests.Battle;

/// <summary>
/// Serves tables from memory (or from a loader) and collects every error line, of the core types
/// and of the engine log, while alive.
/// </summary>
internal sealed class TableScope : IDisposable
{
    private readonly Func<string, string?>? _previousSource = CSVReader.TextSource;
    private readonly Action<string>? _previousCore = CoreLog.Error;
    private readonly MemoryLogSink _sink = new();
    private readonly IDisposable _sinkRemoval;
    private readonly List<string> _coreLines = [];

    public TableScope(Func<string, string?> source)
    {
        CSVReader.TextSource = source;
        CoreLog.Error = _coreLines.Add;
        _sinkRemoval = Log.AddSink(_sink);
    }

    public TableScope(IReadOnlyDictionary<string, string> tables)
        : this(name => tables.TryGetValue(name, out var text) ? text : null)
    {
    }

    public IReadOnlyList<string> Errors =>
        [.. _coreLines, .. _sink.Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message)];

    public void Dispose()
    {
        _sinkRemoval.Dispose();
        CoreLog.Error = _previousCore;
        CSVReader.TextSource = _previousSource;
    }
}
