using System.Runtime.InteropServices;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// The C library's heap, where the GL driver and Raylib keep their memory. Making textures and
/// pictures leaves freed blocks inside the heap that the allocator keeps for later; trimming at
/// a quiet moment hands them back. Only the GNU C library has the call; elsewhere nothing happens.
/// </summary>
internal static partial class NativeHeap
{
    private static bool s_missing;

    public static void Trim()
    {
        if (s_missing || !OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_missing = true;
        }
    }

    // The GNU C library by its runtime name: a bare "libc.so" is a linker script where it exists at all.
    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
