using Platform;
using Platform.Backend;
using Platform.Headless;
using Platform.RaylibBackend;

namespace Desktop;

internal static class Program
{
    private const int ExitOk = 0;
    private const int ExitFailed = 1;
    private const int ExitUsage = 2;
    private const string Title = "Bomb Lanes";

    private static int Main(string[] args)
    {
        var options = Options.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Options.Usage);
            return ExitUsage;
        }

        // Checked before anything touches raylib: a window without a display is an uncatchable crash.
        if (!options.Headless && !DisplayProbe.HasDisplay())
        {
            Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
            return ExitUsage;
        }

        InputScript? script = null;
        if (options.ScriptPath is { } scriptPath)
        {
            script = InputScript.Load(scriptPath, out var scriptError);
            if (script is null)
            {
                Console.Error.WriteLine(scriptError);
                return ExitUsage;
            }
        }

        // The data folder (its lock, the store, the game's own server) opens on a worker while the
        // window opens on this thread.
        var opening = Task.Run(() => Game.Scenes.Boot.Open(AssetsLocator.Find()));
        IBackend backend;
        try
        {
            backend = options.Headless
                ? new HeadlessBackend()
                : new RaylibBackend(new WindowOptions(Title) { Fullscreen = options.Fullscreen });
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Could not start: {e.Message}");
            Close(opening);
            return ExitFailed;
        }

        // The host is made inside Run; the script reads its frame count and finds its nodes through this.
        EngineHost? scripted = null;
        if (script is not null)
        {
            var source = new ScriptedInputSource(
                backend.Input,
                script,
                () => scripted?.FrameCount ?? 0,
                path => scripted is null ? null : ScriptedInputSource.Locate(scripted, path));
            backend = new ScriptedBackend(backend, source);
        }

        using (backend)
        {
            return Run(backend, options, opening, h => scripted = h);
        }
    }

    /// <summary>Closes what the worker opened, for a program that does not boot.</summary>
    private static void Close(Task<Game.Scenes.Boot.Opened> opening)
    {
        try
        {
            opening.GetAwaiter().GetResult().Dispose();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Could not open the data folder: {e.Message}");
        }
    }

    private static int Run(IBackend backend, Options options, Task<Game.Scenes.Boot.Opened> opening, Action<EngineHost> made)
    {
        EngineHost host;
        IDisposable? folderHold = null;
        try
        {
            host = new EngineHost(backend, new SystemClock(), AssetsLocator.Find());
            made(host);
            folderHold = Game.Scenes.Boot.Start(host, opening.GetAwaiter().GetResult());
            for (long frame = 0; !host.QuitRequested && (options.Frames is not { } limit || frame < limit); frame++)
            {
                // The window keeps only the frames asked for; without a frame limit any one may be the last.
                if (options.ScreenshotPath is not null && (options.Frames is not { } last || frame == last - 1))
                {
                    backend.Renderer.KeepNextFrame();
                }

                host.RunFrame();
            }
        }
        catch (Exception e)
        {
            // The game's state may be half-changed: quit without the save that Shutdown would run.
            Console.Error.WriteLine($"Unhandled error, quitting without saving: {e}");
            folderHold?.Dispose();
            return ExitFailed;
        }

        // A copy locked out of its save has done nothing; it still ends as a failure to start.
        var code = Game.Scenes.Boot.LockedOut ? ExitFailed : ExitOk;
        if (options.ScreenshotPath is { } path && !backend.Renderer.SaveScreenshot(path))
        {
            Console.Error.WriteLine($"Could not save the screenshot to '{path}'.");
            code = ExitFailed;
        }

        try
        {
            host.Shutdown();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Error while shutting down: {e}");
            return ExitFailed;
        }
        finally
        {
            host.Preferences?.Dispose();
            // Only once the store is closed may another copy open it.
            folderHold?.Dispose();
        }

        return code;
    }
}
