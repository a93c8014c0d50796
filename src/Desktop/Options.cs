/*
 * Turns the command-line arguments into one set of run settings, or into an error text. Parse
 * walks the arguments from left to right, starting from defaults and copying the record with one
 * property changed for each option it accepts. It stops at the first argument it can't use, so the
 * caller gets either options with a null error or null with a message.
 */
using System.Globalization;

namespace Desktop;

/// <summary>The command line: every option is known, anything else is refused with the usage line.</summary>
internal sealed record Options
{
    public const string Usage = "Usage: Desktop [--frames N] [--screenshot PATH] [--headless] [--fullscreen] [--script PATH]";

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public long? Frames { get; private init; }

    public string? ScreenshotPath { get; private init; }

    public bool Headless { get; private init; }

    public bool Fullscreen { get; private init; }

    /// <summary>A file of timed input actions played over the window's input.</summary>
    public string? ScriptPath { get; private init; }

    /// <summary>Null with an error text when the arguments are not understood.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new Options();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--frames":
                    // ++i takes the value, so the loop does not read it again as an option.
                    // NumberStyles.None allows digits only: "120" passes, while "-5", "+5" and
                    // "1,000" are refused, and the last test refuses 0.
                    if (i + 1 >= args.Count
                        || !long.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var frames)
                        || frames < 1)
                    {
                        error = "--frames needs a whole number of at least 1.";
                        return null;
                    }

                    options = options with { Frames = frames };
                    break;
                case "--screenshot":
                    // Looks ahead without moving i, so "--screenshot --headless" is refused
                    // instead of using the next option as a path. A name with a single leading
                    // dash still passes.
                    if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        error = "--screenshot needs a file path.";
                        return null;
                    }

                    options = options with { ScreenshotPath = args[++i] };
                    break;
                case "--script":
                    if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        error = "--script needs a file path.";
                        return null;
                    }

                    options = options with { ScriptPath = args[++i] };
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--fullscreen":
                    options = options with { Fullscreen = true };
                    break;
                // Names are matched whole and by case, so "--frames=5" or "--Headless" ends here.
                default:
                    error = $"Unknown option '{args[i]}'.";
                    return null;
            }
        }

        return options;
    }
}
