using System.Numerics;
using Sinkball.Engine.Rendering;

namespace Sinkball.Engine.Assets;

/// <summary>
/// Loads by resource path ("Prefabs/Ball", "Textures/UI/SoundOn"). Templates come from builders
/// registered in code or from template sources (data files); files come from the assets folder.
/// A path that would leave the assets folder is refused; a missing resource is null.
/// </summary>
public sealed class Resources
{
    private readonly Dictionary<string, TemplateBuilder> m_templates = new(StringComparer.Ordinal);
    private readonly List<Func<string, TemplateBuilder?>> m_sources = new();
    private readonly Dictionary<string, ModelPicture> m_modelPictures = new(StringComparer.Ordinal);
    private readonly List<ModelPicture> m_modelPictureList = new();
    private readonly List<string> m_loadAhead = new();
    private readonly List<Vector2> m_loadAheadSizes = new();

    // Enough for any sane tree; more means a loop of links.
    private const int MaxLinks = 40;

    private static readonly char[] s_separators = { Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar };

    private string? m_realRoot;

    public Resources(string? assetsRoot)
    {
        AssetsRoot = assetsRoot == null ? null : Path.GetFullPath(assetsRoot);
    }

    /// <summary>The folder resource files are read from; null when the game runs without files.</summary>
    public string? AssetsRoot { get; }

    /// <summary>How many times the game has asked to let go of loaded files nothing uses; caches compare it with what they saw.</summary>
    public int UnloadUnusedRequests { get; private set; }

    /// <summary>Asks the caches of loaded files to drop, before their next use, what nothing uses now.</summary>
    public void UnloadUnusedAssets() => UnloadUnusedRequests++;

    public void RegisterTemplate(string path, TemplateBuilder builder)
    {
        ValidatePath(path);
        m_templates[path] = builder;
    }

    /// <summary>Adds a source asked for templates that no builder was registered for (level files).</summary>
    public void AddTemplateSource(Func<string, TemplateBuilder?> source) => m_sources.Add(source);

    public bool HasTemplate(string path) => LoadTemplate(path) != null;

    public TemplateBuilder? LoadTemplate(string path)
    {
        ValidatePath(path);
        if (m_templates.TryGetValue(path, out var builder))
        {
            return builder;
        }

        foreach (var source in m_sources)
        {
            var found = source(path);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Names a picture of a model by a picture path: images that name the path show the model.</summary>
    public void RegisterModelPicture(string path, ModelPicture picture)
    {
        ValidatePath(path);
        ArgumentNullException.ThrowIfNull(picture);
        if (m_modelPictures.TryGetValue(path, out var old))
        {
            m_modelPictureList.Remove(old);
        }

        m_modelPictures[path] = picture;
        m_modelPictureList.Add(picture);
        ModelPictureVersion++;
    }

    /// <summary>Goes up with every registration of a picture of a model; lookups cached by path compare it.</summary>
    public int ModelPictureVersion { get; private set; }

    /// <summary>Picture files to load in spare frames soon after the start and keep loaded (those of a screen that should open at once).</summary>
    public IReadOnlyList<string> PicturesToLoadAhead => m_loadAhead;

    /// <summary>
    /// The largest size, in reference pixels, each picture to load ahead is shown at (by index in
    /// <see cref="PicturesToLoadAhead"/>; zero where it was not said), so it is loaded no larger
    /// than the screen needs.
    /// </summary>
    public IReadOnlyList<Vector2> PictureAheadSizes => m_loadAheadSizes;

    /// <summary>
    /// Asks for a picture file (a path without its extension) to be loaded ahead of its first use
    /// and kept; <paramref name="shownSize"/> is the largest it is shown at, in reference pixels, if
    /// known. Shown larger after all, it is loaded again then, at the size it needs.
    /// </summary>
    public void LoadPictureAhead(string path, Vector2 shownSize = default)
    {
        ValidatePath(path);
        int known = m_loadAhead.IndexOf(path);
        if (known < 0)
        {
            m_loadAhead.Add(path);
            m_loadAheadSizes.Add(shownSize);
        }
        else if (m_loadAheadSizes[known] != Vector2.Zero)
        {
            // Asked for at two sizes: the larger of each side serves both; unknown serves any.
            m_loadAheadSizes[known] = shownSize == Vector2.Zero ? Vector2.Zero : Vector2.Max(m_loadAheadSizes[known], shownSize);
        }
    }

    /// <summary>Every registered picture of a model, in the order they were registered.</summary>
    public IReadOnlyList<ModelPicture> ModelPictures => m_modelPictureList;

    /// <summary>The picture of a model registered under a picture path, or null.</summary>
    public ModelPicture? FindModelPicture(string path)
    {
        ValidatePath(path);
        return m_modelPictures.GetValueOrDefault(path);
    }

    /// <summary>
    /// The size in pixels of the picture at a path without its extension: a picture of a model,
    /// or a PNG file. False when there is no such picture or its file cannot be read.
    /// </summary>
    public bool TryGetPictureSize(string path, out int width, out int height)
    {
        var model = FindModelPicture(path);
        if (model != null)
        {
            width = model.Width;
            height = model.Height;
            return true;
        }

        var file = FindFile(path, ".png");
        if (file != null)
        {
            return PngHeader.TryReadSize(file, out width, out height);
        }

        width = 0;
        height = 0;
        return false;
    }

    /// <summary>
    /// The full file name of a resource with one of the extensions, or null when there is none.
    /// A file that links (itself or through a folder) to somewhere outside the assets folder is
    /// refused like a path with "..".
    /// </summary>
    public string? FindFile(string path, params string[] extensions)
    {
        ValidatePath(path);
        if (AssetsRoot == null)
        {
            return null;
        }

        var baseName = Path.Combine(AssetsRoot, path.Replace('/', Path.DirectorySeparatorChar));
        if (extensions.Length == 0)
        {
            return File.Exists(baseName) ? Inside(path, baseName) : null;
        }

        foreach (var ext in extensions)
        {
            var candidate = baseName + ext;
            if (File.Exists(candidate))
            {
                return Inside(path, candidate);
            }
        }

        return null;
    }

    /// <summary>Where a file in a folder really is when links take it outside that folder; null when it stays inside.</summary>
    public static string? RealPathOutside(string folder, string file) => Outside(RealPath(folder), RealPath(file));

    /// <summary>The path with every link in it followed, part by part, as the system would.</summary>
    public static string RealPath(string path)
    {
        string full = Path.GetFullPath(path);
        string root = Path.GetPathRoot(full) ?? string.Empty;
        int links = 0;
        return Follow(root, full[root.Length..], ref links);
    }

    private static string Follow(string start, string relative, ref int links)
    {
        string current = start;
        foreach (var part in relative.Split(s_separators, StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".")
            {
                continue;
            }

            if (part == "..")
            {
                // The current folder is real already, so its parent is too.
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }

            string next = Path.Join(current, part);
            string? target = new FileInfo(next).LinkTarget;
            if (target == null)
            {
                current = next;
                continue;
            }

            if (++links > MaxLinks)
            {
                throw new IOException($"{next}: too many links (a loop?)");
            }

            string? targetRoot = Path.GetPathRoot(target);
            current = string.IsNullOrEmpty(targetRoot)
                ? Follow(current, target, ref links)
                : Follow(targetRoot, target[targetRoot.Length..], ref links);
        }

        return current;
    }

    private static string? Outside(string realRoot, string realFile)
    {
        string prefix = Path.EndsInDirectorySeparator(realRoot) ? realRoot : realRoot + Path.DirectorySeparatorChar;
        return realFile.StartsWith(prefix, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal) ? null : realFile;
    }

    private string Inside(string path, string file)
    {
        string? outside;
        try
        {
            m_realRoot ??= RealPath(AssetsRoot!);
            outside = Outside(m_realRoot, RealPath(file));
        }
        catch (IOException e)
        {
            throw new ResourcePathException(path, e.Message);
        }

        return outside == null ? file : throw new ResourcePathException(path, $"it is a link to {outside}, outside the assets folder");
    }

    /// <summary>The text of a resource file (UTF-8), or null when it is missing.</summary>
    public string? LoadText(string path, string extension)
    {
        var file = FindFile(path, extension);
        return file == null ? null : File.ReadAllText(file);
    }

    /// <summary>Throws when a path could name something outside the assets folder.</summary>
    public static void ValidatePath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0)
        {
            throw new ResourcePathException(path, "it is empty");
        }

        if (path.Contains('\\', StringComparison.Ordinal))
        {
            throw new ResourcePathException(path, "it contains a backslash");
        }

        if (path.StartsWith('/') || Path.IsPathRooted(path) || (path.Length > 1 && path[1] == ':'))
        {
            throw new ResourcePathException(path, "it is rooted");
        }

        if (path.Contains('\0', StringComparison.Ordinal))
        {
            throw new ResourcePathException(path, "it contains a NUL character");
        }

        // Checked over spans: templates are looked up in frames of play, which allocate nothing.
        foreach (var range in path.AsSpan().Split('/'))
        {
            var part = path.AsSpan(range);
            if (part is ".." or ".")
            {
                throw new ResourcePathException(path, $"it contains '{part}'");
            }

            if (part.Length == 0)
            {
                throw new ResourcePathException(path, "it contains an empty segment");
            }
        }
    }
}
