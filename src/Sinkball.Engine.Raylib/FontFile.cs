using System.Runtime.CompilerServices;
using Sinkball.Engine.Assets;
using Sinkball.Engine.Logging;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// The bytes of a font file, read and checked once per set of resources and shared by everything
/// that draws text. A file that is missing, unreadable or damaged gives null, and one warning
/// says that the default font is used instead. Raylib is handed these checked bytes, never the
/// file, so what it loads is what was checked.
/// </summary>
internal static class FontFile
{
    private static readonly ConditionalWeakTable<Resources, Dictionary<string, CheckedFont?>> s_read = new();

    /// <summary>The characters any text may be drawn with: printable ASCII and Latin-1.</summary>
    public static int[] Codepoints { get; } = MakeCodepoints();

    public static CheckedFont? Read(Resources resources, string resource, EngineLog log)
    {
        var known = s_read.GetValue(resources, static _ => new Dictionary<string, CheckedFont?>(StringComparer.Ordinal));
        lock (known)
        {
            if (!known.TryGetValue(resource, out var data))
            {
                data = ReadAndCheck(resources, resource, log);
                known[resource] = data;
            }

            return data;
        }
    }

    private static CheckedFont? ReadAndCheck(Resources resources, string resource, EngineLog log)
    {
        string name = resource + ".ttf";
        string? file;
        try
        {
            file = resources.FindFile(resource, ".ttf");
        }
        catch (ResourcePathException e)
        {
            log.Warning($"font {name} refused ({e.Message}): text uses the default font");
            return null;
        }

        if (file == null)
        {
            log.Warning($"font {name} not found: text uses the default font");
            return null;
        }

        byte[] data;
        try
        {
            if (new FileInfo(file).Length > TrueTypeCheck.MaxFileBytes)
            {
                log.Warning($"font {file} is too large to be a font: text uses the default font");
                return null;
            }

            data = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"font {file} could not be read ({e.Message}): text uses the default font");
            return null;
        }

        if (TrueTypeCheck.FindProblem(data, Codepoints, out var advances) is { } problem)
        {
            log.Warning($"font {file} is damaged ({problem}): text uses the default font");
            return null;
        }

        return new CheckedFont(data, advances!);
    }

    private static int[] MakeCodepoints()
    {
        var list = new int[256 - 32];
        for (int i = 0; i < list.Length; i++)
        {
            list[i] = 32 + i;
        }

        return list;
    }
}
