using System.Runtime.InteropServices;

namespace Sinkball.Desktop.Tests.Support;

/// <summary>The one system call the tests make themselves: sending a signal.</summary>
internal static partial class Posix
{
    [LibraryImport("libc", EntryPoint = "kill")]
    public static partial int Kill(int pid, int signal);
}
