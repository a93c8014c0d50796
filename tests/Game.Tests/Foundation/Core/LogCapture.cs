using System.Globalization;
using Game.Foundation.Core;

namespace Game.Tests.Foundation.Core;

/// <summary>The tests that swap the process-wide hooks (error log, table source) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CoreHooks
{
    public const string Name = "Core hooks";
}

/// <summary>Collects the core error lines while alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly Action<string>? previous = CoreLog.Error;

    public LogCapture() => CoreLog.Error = Lines.Add;

    public List<string> Lines { get; } = [];

    public void Dispose() => CoreLog.Error = previous;
}

/// <summary>Runs the test body under another current culture.</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo previous = CultureInfo.CurrentCulture;

    public CultureScope(string name) => CultureInfo.CurrentCulture = new CultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = previous;
}
