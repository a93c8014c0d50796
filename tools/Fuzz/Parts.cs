/*
 * Feeds random and extreme input to BigInt, SimpleJson, CSVReader and SqlitePreferenceStore, and
 * counts what goes wrong in a Tally. BigInts and Csv compare results with a second way of
 * computing them, Json looks only for exceptions and slow cases, and Store damages files and then
 * reopens them. The parts take their input from the caller's Random through ValidJson, Mutate and
 * Junk, so adding, removing or reordering a draw changes the later cases for a given seed. A part
 * returns its Tally, whose Clean and ToString give the verdict and the report.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Game.Foundation.Core;
using Microsoft.Data.Sqlite;
using Platform.Storage;

namespace Fuzz;

/// <summary>
/// Running totals of one part. The fields are plain and unsynchronised, so code that reports from
/// several threads must hold a lock, as Kills.Run does.
/// </summary>
internal sealed class Tally
{
    public long Cases;
    public long Crashes;
    public long Wrong;
    public long Hangs;
    public double SlowestMs;
    /// <summary>
    /// Set with ??= by Crash and Mismatch, so the earliest problem stays and later ones only raise
    /// the counts.
    /// </summary>
    public string? FirstProblem;
    /// <summary>
    /// Printed directly after the slowest time, so text put here starts with its own ", ".
    /// </summary>
    public string Extra = "";

    public bool Clean => Crashes == 0 && Wrong == 0 && Hangs == 0;

    /// <summary>
    /// Reads the watch without stopping it, once the case has come back. The limit is exclusive:
    /// 1000 ms passes, 1000.1 ms counts as a hang.
    /// </summary>
    public void Time(Stopwatch watch)
    {
        var ms = watch.Elapsed.TotalMilliseconds;
        SlowestMs = Math.Max(SlowestMs, ms);
        if (ms > 1000)
        {
            Hangs++;
        }
    }

    public void Crash(string what, Exception e)
    {
        Crashes++;
        FirstProblem ??= $"{what}: {e.GetType().Name}: {e.Message}";
    }

    public void Mismatch(string what)
    {
        Wrong++;
        FirstProblem ??= what;
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Cases} cases, {Crashes} crashes, {Wrong} wrong, {Hangs} hangs, slowest {SlowestMs:0.0} ms{Extra}")
        + (FirstProblem is null ? "" : " | first: " + FirstProblem);
}

internal static class Parts
{
    /// <summary>
    /// Edge factors: both zeros, subnormals, the largest float, NaN, the infinities, and the float
    /// just above 7. -0f is neither negative nor refused in multiplication, but it counts as zero
    /// in division.
    /// </summary>
    private static readonly float[] OddFactors =
    [
        0f, -0f, 1f, -1f, 0.5f, 1.15f, 1e-45f, -1e-45f, 1e-38f, 3.4e38f, float.MaxValue, float.Epsilon,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1000f, 0.001f, 7.0000005f,
    ];

    public static Tally BigInts(Random random, int n)
    {
        var t = new Tally();
        for (var i = 0; i < n; i++)
        {
            t.Cases++;
            // Zero to eleven groups; zero groups gives the empty text, which must read as 0.
            var groups = random.Next(0, 12);
            var saved = string.Join(",", Enumerable.Range(0, groups).Select(_ => random.Next(0, 1000).ToString(CultureInfo.InvariantCulture)));
            // One case in four takes an edge factor; the others are non-negative and below 10^8.
            var d = random.Next(4) == 0 ? OddFactors[random.Next(OddFactors.Length)] : (float)(random.NextDouble() * Math.Pow(10, random.Next(-8, 9)));
            var watch = Stopwatch.StartNew();
            try
            {
                var value = new BigInt(saved);
                // Groups after the first are padded to three digits, since the saved text drops
                // their leading zeros: "7,5,120" becomes "7" + "005" + "120" = 7005120.
                var exact = saved.Length == 0 ? BigInteger.Zero
                    : BigInteger.Parse(string.Concat(saved.Split(',').Select((g, k) => k == 0 ? g : g.PadLeft(3, '0'))), CultureInfo.InvariantCulture);
                var asDouble = (double)value;
                // Parsing the full decimal text gives the double nearest to the exact value, so
                // the comparison needs no tolerance.
                var nearest = double.Parse(exact.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
                if (asDouble != nearest)
                {
                    t.Mismatch($"({saved}) as double {asDouble:R}, nearest {nearest:R}");
                }

                // Negative numbers, NaN and the infinities must be refused with
                // ArgumentOutOfRangeException. The filters below accept it only for such factors;
                // thrown for a good one, it reaches the outer catch and counts as a crash.
                var bad = !float.IsFinite(d) || d < 0;
                try
                {
                    var product = value * d;
                    if (bad)
                    {
                        t.Mismatch($"({saved}) x {d:R} did not refuse the factor");
                    }
                    else if (Reference(exact, d, multiply: true) is var want && Parse(product) != want)
                    {
                        t.Mismatch($"({saved}) x {d:R} = {product.GetString()}, want {want}");
                    }
                }
                catch (ArgumentOutOfRangeException) when (bad)
                {
                }

                try
                {
                    var quotient = value / d;
                    // Zero is handled before Reference is called, which would otherwise divide by
                    // a zero mantissa.
                    if (bad || d == 0)
                    {
                        t.Mismatch($"({saved}) / {d:R} did not refuse the factor");
                    }
                    else if (Reference(exact, d, multiply: false) is var want && Parse(quotient) != want)
                    {
                        t.Mismatch($"({saved}) / {d:R} = {quotient.GetString()}, want {want}");
                    }
                }
                catch (ArgumentOutOfRangeException) when (bad)
                {
                }
                catch (DivideByZeroException) when (d == 0)
                {
                }

                // The expected sum and difference use the groups that other really holds, read
                // back by Parse, and not the random number it was made from.
                var other = new BigInt(random.Next(0, int.MaxValue), 0);
                var sum = value + other;
                if (Parse(sum) != exact + Parse(other))
                {
                    t.Mismatch($"({saved}) + {other.GetString()}");
                }

                // Subtraction is tried only when the result cannot be negative, as judged by
                // BigInt's own comparison.
                if (value >= other && Parse(value - other) != exact - Parse(other))
                {
                    t.Mismatch($"({saved}) - {other.GetString()}");
                }
            }
            catch (Exception e)
            {
                t.Crash($"({saved}) with {d.ToString("R", CultureInfo.InvariantCulture)}", e);
            }

            t.Time(watch);
        }

        // Hostile saved forms: every one must be refused by TryParse without throwing.
        for (var i = 0; i < n / 4; i++)
        {
            t.Cases++;
            // Besides ASCII digits and separators, the alphabet holds U+0660 and U+FF10, zeros
            // from other scripts that Unicode also classes as decimal digits.
            var text = Junk(random, random.Next(0, 40), "0123456789,-+ .e\u0660\uff10");
            try
            {
                // The answer is discarded; only an exception counts against the case.
                BigInt.TryParse(text, out _);
            }
            catch (Exception e)
            {
                t.Crash($"TryParse '{text}'", e);
            }
        }

        return t;
    }

    /// <summary>
    /// GetList holds the lowest group first, so it is reversed before joining: 120, 5, 7 gives "7"
    /// + "005" + "120" = 7005120. Zero is answered early, without reading the list.
    /// </summary>
    private static BigInteger Parse(BigInt value) =>
        value.GetDigit() == 0 ? BigInteger.Zero : BigInteger.Parse(string.Concat(value.GetList().Reverse().Select((g, k) => ((int)g).ToString(k == 0 ? "D1" : "D3", CultureInfo.InvariantCulture))), CultureInfo.InvariantCulture);

    // The factor as the decimal it prints as; the product or quotient truncated toward zero.
    private static BigInteger Reference(BigInteger value, float d, bool multiply)
    {
        // Works on integers only, as mantissa times a power of ten. 1.15f prints as "1.15", which
        // gives mantissa 115 and exponent -2; 3.4e38f prints as "3.4E+38", which gives 34 and 37.
        // Using the printed text keeps the float's binary error out of the expected value.
        var text = d.ToString("R", CultureInfo.InvariantCulture);
        var e = text.IndexOf('E', StringComparison.Ordinal);
        var exponent = e < 0 ? 0 : int.Parse(text.AsSpan(e + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        var digits = e < 0 ? text : text[..e];
        var point = digits.IndexOf('.', StringComparison.Ordinal);
        if (point >= 0)
        {
            // Each digit after the point lowers the exponent by one: "1.15" has length 4 and its
            // point at 1, so 4 - 1 - 1 = 2 is taken off.
            exponent -= digits.Length - point - 1;
            digits = digits.Remove(point, 1);
        }

        // The callers keep negative factors away, so only -0 can bring a minus sign here.
        var mantissa = BigInteger.Parse(digits.TrimStart('-'), CultureInfo.InvariantCulture);
        if (multiply)
        {
            var p = value * mantissa;
            // Multiplying before dividing leaves a single truncation: 1000 x 1.15 is 115000 / 100
            // = 1150.
            return exponent >= 0 ? p * BigInteger.Pow(10, exponent) : p / BigInteger.Pow(10, -exponent);
        }

        // A negative exponent moves to the value's side, again with one truncation: 1000 / 1.15 is
        // 100000 / 115 = 869.
        return exponent >= 0 ? value / (mantissa * BigInteger.Pow(10, exponent)) : value * BigInteger.Pow(10, -exponent) / mantissa;
    }

    public static Tally Json(Random random, int n)
    {
        var t = new Tally();
        for (var i = 0; i < n; i++)
        {
            t.Cases++;
            // A third each of damaged JSON, loose characters and undamaged generator output.
            var text = random.Next(3) switch
            {
                0 => Mutate(random, ValidJson(random, 0)),
                1 => Junk(random, random.Next(0, 200), "{}[]\":,\\u0123456789abcdefnrtl-+.eE \ud800\udc00\u0000\"\""),
                _ => ValidJson(random, 0),
            };
            var watch = Stopwatch.StartNew();
            try
            {
                SimpleJson.Read(text);
                // Both entry points get the same text whatever its root is, so each must also cope
                // with a root of the other kind.
                SimpleJson.ListRead(text);
            }
            catch (Exception e)
            {
                t.Crash($"'{Shorten(text)}'", e);
            }

            t.Time(watch);
        }

        // A few huge ones: deep, long, wide.
        var which = 0;
        // Nesting 100,000 deep, a string of 3,000,000 characters, 500,000 elements and a million
        // quotes. A stack overflow cannot be caught in .NET, so on the first text it would end the
        // process and not be counted as a crash.
        foreach (var huge in new[]
        {
            new string('[', 100_000) + new string(']', 100_000),
            "{\"a\":\"" + new string('x', 3_000_000) + "\"}",
            "[" + string.Join(",", Enumerable.Repeat("1", 500_000)) + "]",
            "{" + new string('"', 1_000_000) + "}",
        })
        {
            t.Cases++;
            var watch = Stopwatch.StartNew();
            try
            {
                SimpleJson.Read(huge);
                SimpleJson.ListRead(huge);
            }
            catch (Exception e)
            {
                t.Crash("huge", e);
            }

            t.Time(watch);
            t.Extra += string.Create(CultureInfo.InvariantCulture, $", huge {which++}: {watch.Elapsed.TotalMilliseconds:0} ms");
        }

        return t;
    }

    public static Tally Csv(Random random, int n)
    {
        var t = new Tally();
        for (var i = 0; i < n; i++)
        {
            t.Cases++;
            // Few distinct characters, with commas, quotes and backslashes among them, make quoted
            // and half-quoted cells frequent.
            var line = Junk(random, random.Next(0, 60), "ab,\"\\ 1.5e");
            var watch = Stopwatch.StartNew();
            try
            {
                var cells = CSVReader.SplitCells(line);
                // The regular expression is the reference: SplitCells must give the same cells in
                // the same order, also for unbalanced quotes.
                if (!cells.SequenceEqual(CSVReader.SPLIT_RE.Split(line)))
                {
                    t.Mismatch($"split of '{line}'");
                }

                CSVReader.Parse("Index,Korean,English\n" + line + "\n" + line, "fuzz");
            }
            catch (Exception e)
            {
                t.Crash($"'{line}'", e);
            }

            t.Time(watch);
        }

        // The second line is four times as long as the first, so the two printed times show how
        // the cost grows: about four times if linear, about sixteen if quadratic.
        foreach (var cells in new[] { 64_000, 256_000 })
        {
            t.Cases++;
            var line = string.Join(",", Enumerable.Repeat("\"a,b\"", cells));
            var watch = Stopwatch.StartNew();
            CSVReader.Parse("h\n" + line, "long");
            t.Time(watch);
            t.Extra += string.Create(CultureInfo.InvariantCulture, $", {cells} quoted cells in {watch.Elapsed.TotalMilliseconds:0} ms");
        }

        return t;
    }

    // Valid stores with random hostile rows, and stores with random bytes flipped: opening must never
    // throw, and must either load or keep the file aside.
    public static Tally Store(Random random, int n)
    {
        var t = new Tally();
        var folder = Directory.CreateTempSubdirectory("bomblanes-fuzz-store-").FullName;
        long movedAside = 0;
        try
        {
            for (var i = 0; i < n; i++)
            {
                t.Cases++;
                var path = Path.Combine(folder, i.ToString(CultureInfo.InvariantCulture) + ".db");
                // Closed by the end of this block, before the file is altered from outside.
                using (var store = new SqlitePreferenceStore(path, Quiet))
                {
                    for (var k = 0; k < 50; k++)
                    {
                        store.SetInt("k" + k.ToString(CultureInfo.InvariantCulture), random.Next());
                        store.SetString("s" + k.ToString(CultureInfo.InvariantCulture), new string('x', random.Next(0, 300)));
                    }
                }

                if (random.Next(2) == 0)
                {
                    // Without pooling, disposing the connection really closes the file; a pooled
                    // one could keep it open during the reopening and the folder's deletion.
                    using var raw = new SqliteConnection($"Data Source={path};Pooling=False");
                    raw.Open();
                    using var command = raw.CreateCommand();
                    command.CommandText = "INSERT OR REPLACE INTO prefs (key, kind, value) VALUES ($k, $kind, $v)";
                    // k0 to k49 exist and are replaced, while k50 to k59 are new rows.
                    command.Parameters.AddWithValue("$k", "k" + random.Next(60).ToString(CultureInfo.InvariantCulture));
                    // The kind, from -2 to 7, and the type of the value are drawn separately, so
                    // they often disagree.
                    command.Parameters.AddWithValue("$kind", random.Next(-2, 8));
                    command.Parameters.AddWithValue("$v", random.Next(4) switch
                    {
                        0 => (object)"text",
                        1 => random.NextInt64(),
                        2 => random.NextDouble(),
                        _ => new byte[] { 1, 2, 3 },
                    });
                    command.ExecuteNonQuery();
                }
                else
                {
                    var bytes = File.ReadAllBytes(path);
                    for (var f = random.Next(1, 20); f > 0; f--)
                    {
                        // XOR with 1 to 255 changes the byte on each hit, though a second hit on
                        // the same position can restore it.
                        bytes[random.Next(bytes.Length)] ^= (byte)random.Next(1, 256);
                    }

                    File.WriteAllBytes(path, bytes);
                }

                var watch = Stopwatch.StartNew();
                try
                {
                    using var store = new SqlitePreferenceStore(path, Quiet);
                    // Recovered and Healthy are both accepted outcomes; any other condition is a
                    // mismatch.
                    if (store.Condition == StoreCondition.Recovered)
                    {
                        movedAside++;
                    }
                    else if (store.Condition != StoreCondition.Healthy)
                    {
                        t.Mismatch($"case {i}: {store.Condition}");
                    }

                    // Reads each key both as a number and as text, whatever it holds, then writes:
                    // a store that opened must also stay usable without throwing.
                    foreach (var key in store.Keys)
                    {
                        store.GetInt(key, 0);
                        store.GetString(key, "");
                    }

                    store.SetInt("after", 1);
                }
                catch (Exception e)
                {
                    t.Crash($"case {i}", e);
                }

                t.Time(watch);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        t.Extra = string.Create(CultureInfo.InvariantCulture, $", {movedAside} damaged files kept aside");
        return t;
    }

    /// <summary>
    /// Damage is expected in these cases, so the store's messages are dropped and the outcome is
    /// judged by Condition and exceptions.
    /// </summary>
    private static readonly PreferenceStoreOptions Quiet = new() { Error = _ => { }, Warning = _ => { } };

    /// <summary>
    /// The output has the shape of JSON but is not strictly valid: keys can be numbers or literals,
    /// and strings can hold bare quotes or backslashes from Junk.
    /// </summary>
    private static string ValidJson(Random random, int depth)
    {
        // From depth 5 on only the four leaf kinds can be drawn, which ends the recursion;
        // containers therefore nest at most five deep.
        switch (depth > 4 ? random.Next(4) : random.Next(7))
        {
            case 0:
                return random.NextInt64(long.MinValue, long.MaxValue).ToString(CultureInfo.InvariantCulture);
            case 1:
                return "\"" + Junk(random, random.Next(0, 12), "ab\\\"\u00e9\ud55c") + "\"";
            case 2:
                // Exponents from -400 to 399 go past the range of a double on both sides, so
                // overflow and underflow come up.
                return random.NextDouble().ToString("R", CultureInfo.InvariantCulture) + "e" + random.Next(-400, 400).ToString(CultureInfo.InvariantCulture);
            case 3:
                return random.Next(3) switch { 0 => "true", 1 => "false", _ => "null" };
            case 4:
            case 5:
                // Depth 9 forces a leaf as the key, so no object or array can stand there.
                return "{" + string.Join(",", Enumerable.Range(0, random.Next(0, 5)).Select(_ => ValidJson(random, 9) + ":" + ValidJson(random, depth + 1))) + "}";
            default:
                return "[" + string.Join(",", Enumerable.Range(0, random.Next(0, 5)).Select(_ => ValidJson(random, depth + 1))) + "]";
        }
    }

    private static string Mutate(Random random, string text)
    {
        var b = new StringBuilder(text);
        // One to three edits. The length is checked again each time, because a removal can empty
        // the text and Remove would then throw.
        for (var m = random.Next(1, 4); m > 0 && b.Length > 0; m--)
        {
            var at = random.Next(b.Length);
            switch (random.Next(4))
            {
                case 0:
                    b.Remove(at, 1);
                    break;
                case 1:
                    b.Insert(at, (char)random.Next(0, 0x10000));
                    break;
                case 2:
                    // Six characters, the escape of a high surrogate without its low half.
                    b.Insert(at, "\\ud800");
                    break;
                default:
                    // Inside a string the pair closes it and opens another, while the number of
                    // quotes stays even or odd as before.
                    b.Insert(at, "\"\"");
                    break;
            }
        }

        return b.ToString();
    }

    private static string Junk(Random random, int length, string alphabet)
    {
        var chars = new char[length];
        for (var i = 0; i < length; i++)
        {
            // One character in ten is any UTF-16 unit, lone surrogates included. The others come
            // from the alphabet, where a repeated character is drawn more often; the alphabet must
            // not be empty unless length is 0.
            chars[i] = random.Next(10) == 0 ? (char)random.Next(0, 0x10000) : alphabet[random.Next(alphabet.Length)];
        }

        return new string(chars);
    }

    /// <summary>
    /// Keeps a long input from flooding the one-line report.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 80 ? text : text[..80] + "...";
}
