using System.Runtime.InteropServices;

namespace Platform.RaylibBackend;

/// <summary>
/// Stops the ALSA library from printing its own errors while the sound device is looked for: on a
/// machine without a sound card it prints a screen of them, and the game says it once itself.
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    private static bool _done;

    /// <summary>Installs a handler that drops ALSA's error lines; does nothing where ALSA is not the sound system.</summary>
    public static void Install()
    {
        if (_done || !OperatingSystem.IsLinux())
        {
            return;
        }

        _done = true;
        try
        {
            // The handler is variadic in C; one that takes nothing and returns nothing is safe to call with any arguments.
            _ = snd_lib_error_set_handler(&Drop);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA here: whatever the audio layer uses instead has its own say.
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Drop()
    {
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<void> handler);
}
