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
    private readonly HashSet<string> m_failed = new(StringComparer.Ordinal);

    public TextureCache(EngineLog log) => m_log = log;

    public int Count => m_textures.Count;

    public bool TryGet(string file, out Texture2D texture)
    {
        if (m_textures.TryGetValue(file, out texture))
        {
            return true;
        }

        if (m_failed.Contains(file))
        {
            return false;
        }

        texture = TextureMipmaps.LoadFile(file);
        if (!RaylibApi.IsTextureValid(texture))
        {
            m_log.Warning($"picture {file} could not be loaded: the image stays empty");
            m_failed.Add(file);
            return false;
        }

        RaylibApi.SetTextureFilter(texture, TextureFilter.Trilinear);
        RaylibApi.SetTextureWrap(texture, TextureWrap.Clamp);
        m_textures[file] = texture;
        return true;
    }

    /// <summary>Adds a texture made in code under a name of its own; the cache unloads it.</summary>
    public void Add(string name, Texture2D texture) => m_textures[name] = texture;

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
        }

        return gone.Count;
    }

    public void Dispose()
    {
        foreach (var texture in m_textures.Values)
        {
            RaylibApi.UnloadTexture(texture);
        }

        m_textures.Clear();
    }
}
