using System.Globalization;
using Game.Foundation.Core;

// Usage: Fuzz [bigint N] [json N] [csv N] [store N] [kills N] [seed S]
// Each part runs its cases and prints: cases, crashes (an exception a caller is not told to expect),
// wrong results, hangs (a case over a second), and for the kills: kills, damaged stores, half-kept settlements.
var plan = new Dictionary<string, int>(StringComparer.Ordinal);
var seed = 20270102;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "seed")
    {
        seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    }
    else
    {
        plan[args[i]] = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    }
}

if (plan.Count == 0)
{
    plan = new() { ["bigint"] = 200_000, ["json"] = 200_000, ["csv"] = 50_000, ["store"] = 300, ["kills"] = 120 };
}

CoreLog.Error = _ => { };
var random = new Random(seed);
var failed = false;
foreach (var (part, n) in plan)
{
    var result = part switch
    {
        "bigint" => Fuzz.Parts.BigInts(random, n),
        "json" => Fuzz.Parts.Json(random, n),
        "csv" => Fuzz.Parts.Csv(random, n),
        "store" => Fuzz.Parts.Store(random, n),
        "kills" => Fuzz.Kills.Run(random, n),
        _ => throw new ArgumentException("unknown part " + part),
    };
    Console.WriteLine($"{part,-7} {result}");
    failed |= !result.Clean;
}

return failed ? 1 : 0;
