using BenchmarkDotNet.Running;
using Benchmarks;

// The server drivers measure latency under a fixed load, which BenchmarkDotNet's model does not fit.
return args.FirstOrDefault() switch
{
    "server-load" => await ServerDrivers.Load(args.Skip(1).ToArray()),
    "time-call" => ServerDrivers.TimeCall(),
    "cold-start" => ServerDrivers.ColdStart(),
    "alloc-trace" => AllocTrace.Run(args.Skip(1).ToArray()),
    _ => RunBenchmarks(args),
};

static int RunBenchmarks(string[] args)
{
    BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    return 0;
}
