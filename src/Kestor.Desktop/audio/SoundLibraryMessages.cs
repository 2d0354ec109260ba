using System.Runtime.InteropServices;

namespace Kestor.Desktop.Audio;

/// <summary>
/// The Linux sound library (ALSA) prints a few dozen lines of its own on the terminal when there is no sound
/// card; the game's one line saying it runs silent is what a player needs. Its messages are dropped here.
/// </summary>
internal static unsafe class SoundLibraryMessages
{
    private const string Library = "libasound.so.2";

    /// <summary>Drops the sound library's messages; where there is no such library there is nothing to drop.</summary>
    public static void Quiet()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            snd_lib_error_set_handler(&Drop);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA here: the sound goes some other way, or nowhere, and says nothing of its own.
        }
    }

    [UnmanagedCallersOnly]
    private static void Drop(nint file, int line, nint function, int error, nint format)
    {
    }

    [DllImport(Library)]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged<nint, int, nint, int, nint, void> handler);
}
