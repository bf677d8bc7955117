using Raylib_cs;
using Sinkball.Engine.Logging;
using RaylibApi = Raylib_cs.Raylib;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// Interface pictures by file, loaded on first use and kept: mipmapped and trilinear filtered
/// so that large source pictures scale down cleanly, clamped at the edges so nine-slices do not
/// bleed across. A file that fails to load is reported once and then left out.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly EngineLog m_log;
    private readonly Dictionary<string, Texture2D> m_textures = new(StringComparer.Ordinal);

    // How many times smaller than its file a texture was loaded (files only; absent is 1).
    private readonly Dictionary<string, int> m_reductions = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_failed = new(StringComparer.Ordinal);
    private readonly List<Texture2D> m_retired = new();

    public TextureCache(EngineLog log) => m_log = log;

    public int Count => m_textures.Count;

    /// <summary>Times a texture loaded smaller was loaded again larger, since it was shown larger than it had been loaded for.</summary>
    public int Reloads { get; private set; }

    public bool TryGet(string file, out Texture2D texture) => TryGet(file, PictureFit.Levels(0), out texture, out _);

    /// <summary>
    /// The file's texture, loaded on first use with as many top mipmap levels left out as the fit
    /// allows (where it is shown, or is to be shown); the texture is <paramref name="reduction"/>
    /// times smaller than the file.
    /// </summary>
    public bool TryGet(string file, PictureFit fit, out Texture2D texture, out int reduction)
    {
        if (m_textures.TryGetValue(file, out texture))
        {
            reduction = m_reductions.TryGetValue(file, out int r) ? r : 1;
            return true;
        }

        reduction = 1;
        if (m_failed.Contains(file))
        {
            return false;
        }

        texture = TextureMipmaps.LoadFile(file, fit, out reduction);
        if (!RaylibApi.IsTextureValid(texture))
        {
            m_log.Warning($"picture {file} could not be loaded: the image stays empty");
            m_failed.Add(file);
            return false;
        }

        RaylibApi.SetTextureFilter(texture, TextureFilter.Trilinear);
        RaylibApi.SetTextureWrap(texture, TextureWrap.Clamp);
        m_textures[file] = texture;
        if (reduction > 1)
        {
            m_reductions[file] = reduction;
        }

        return true;
    }

    /// <summary>Loads a file that was loaded smaller again, at the size the fit asks for (it is shown larger than the smaller texture); false when it cannot be.</summary>
    public bool TryReload(string file, PictureFit fit, out Texture2D texture, out int reduction)
    {
        Reloads++;
        if (m_textures.Remove(file, out var old))
        {
            // The smaller texture may still be in the frame's batch: it goes after that is drawn.
            m_retired.Add(old);
        }

        m_reductions.Remove(file);
        return TryGet(file, fit, out texture, out reduction);
    }

    /// <summary>Unloads the textures replaced in earlier frames; called at the start of a frame's drawing.</summary>
    public void BeginFrame()
    {
        for (int i = 0; i < m_retired.Count; i++)
        {
            RaylibApi.UnloadTexture(m_retired[i]);
        }

        m_retired.Clear();
    }

    /// <summary>Adds a texture made in code under a name of its own; the cache unloads it, and the one it replaces once the frame's batch is drawn.</summary>
    public void Add(string name, Texture2D texture)
    {
        if (m_textures.Remove(name, out var old) && old.Id != texture.Id)
        {
            m_retired.Add(old);
        }

        m_textures[name] = texture;
    }

    /// <summary>Each texture held, as "name:WxH" (a file by its name only), for the run probe.</summary>
    public IEnumerable<string> Describe()
    {
        foreach (var (name, texture) in m_textures)
        {
            yield return $"{Path.GetFileName(name)}:{texture.Width}x{texture.Height}";
        }
    }

    /// <summary>Unloads every texture whose name is not in the set; returns how many went.</summary>
    public int UnloadExcept(HashSet<string> keep)
    {
        var gone = new List<string>();
        foreach (var (name, texture) in m_textures)
        {
            if (!keep.Contains(name))
            {
                RaylibApi.UnloadTexture(texture);
                gone.Add(name);
            }
        }

        foreach (var name in gone)
        {
            m_textures.Remove(name);
            m_reductions.Remove(name);
        }

        return gone.Count;
    }

    public void Dispose()
    {
        BeginFrame();
        foreach (var texture in m_textures.Values)
        {
            RaylibApi.UnloadTexture(texture);
        }

        m_textures.Clear();
        m_reductions.Clear();
    }
}
