using System.Runtime.InteropServices;
using RaylibApi = Raylib_cs.Raylib;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// GLFW functions inside the native raylib library. Raylib-cs's build links GLFW in without
/// exporting it, so the functions are found through the library's symbol table (Linux only);
/// elsewhere, or in a build without the table, there are none and callers fall back.
/// </summary>
internal static unsafe class GlfwNative
{
    /// <summary>The addresses of the named GLFW functions, or null when any is not to be had.</summary>
    public static nint[]? Find(params string[] names)
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(RaylibApi).Assembly, null, out nint library)
            || !NativeLibrary.TryGetExport(library, "InitWindow", out nint anchor))
        {
            return null;
        }

        return ElfSymbols.Find(anchor, "InitWindow", names);
    }

    /// <summary>The X11 id of the window raylib opened, or 0 when it cannot be found.</summary>
    public static ulong X11Window()
    {
        var found = Find("glfwGetCurrentContext", "glfwGetX11Window");
        if (found == null)
        {
            return 0;
        }

        nint window = ((delegate* unmanaged[Cdecl]<nint>)found[0])();
        return window == 0 ? 0 : ((delegate* unmanaged[Cdecl]<nint, ulong>)found[1])(window);
    }
}
