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

    /// <summary>Asks for a picture file (a path without its extension) to be loaded ahead of its first use and kept.</summary>
    public void LoadPictureAhead(string path)
    {
        ValidatePath(path);
        if (!m_loadAhead.Contains(path))
        {
            m_loadAhead.Add(path);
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

    /// <summary>The full file name of a resource with one of the extensions, or null when there is none.</summary>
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
            return File.Exists(baseName) ? baseName : null;
        }

        foreach (var ext in extensions)
        {
            var candidate = baseName + ext;
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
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

        foreach (var part in path.Split('/'))
        {
            if (part == ".." || part == ".")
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
