using Platform.RaylibBackend;

namespace Desktop.Tests;

/// <summary>
/// A test that opens a real window: skipped, with the reason, where no display answers, unless
/// BOMBLANES_REQUIRE_DISPLAY=1 says one must be there (then it runs and fails).
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public const string NoDisplay = "no display answers (run under xvfb-run, or set BOMBLANES_REQUIRE_DISPLAY=1 to fail instead)";

    public WindowFactAttribute()
    {
        if (!DisplayRequired && !DisplayProbe.HasDisplay())
        {
            Skip = NoDisplay;
        }
    }

    public static bool DisplayRequired => Environment.GetEnvironmentVariable("BOMBLANES_REQUIRE_DISPLAY") == "1";
}
