using System.Runtime.InteropServices;

namespace Korvella.Engine.Desktop.Audio;

/// <summary>
/// ALSA prints a screenful of errors to the console when a machine has no sound card (any CI
/// runner). Sound then falls back to silence and says so once in the log; this mutes ALSA's own lines.
/// </summary>
internal static unsafe partial class AlsaMessages
{
    public static void Mute()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            SetErrorHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA at all: nothing will print.
        }
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged<byte*, int, byte*, int, byte*, void> handler);

    // ALSA's handler is variadic; the extra arguments arrive in registers and are simply not read.
    [UnmanagedCallersOnly]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
