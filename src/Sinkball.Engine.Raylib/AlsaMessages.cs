using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// On Linux, the sound library prints a screenful of its own errors to the console when there is
/// no sound card. The audio device already says so in one warning line, so those are muted
/// before it opens.
/// </summary>
internal static unsafe partial class AlsaMessages
{
    public static void Mute()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            SetErrorHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this machine: nothing to mute, and the audio device will say it is silent.
        }
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);

    // The handler is variadic in C; the fixed arguments are all it needs to take in order to ignore them.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
