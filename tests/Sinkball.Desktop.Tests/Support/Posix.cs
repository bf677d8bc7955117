using System.Runtime.InteropServices;

namespace Sinkball.Desktop.Tests.Support;

/// <summary>
/// The system calls the tests make themselves: sending a signal, and naming the display for a
/// window opened in the test process (the native environment, which the window library reads,
/// is not the one the runtime's own environment calls change).
/// </summary>
internal static partial class Posix
{
    [LibraryImport("libc", EntryPoint = "kill")]
    public static partial int Kill(int pid, int signal);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    public static partial int SetEnv(string name, string value, int overwrite);
}
