namespace Sinkball.Engine.Raylib;

/// <summary>
/// The few GL calls Rlgl has no wrapper for (textures of a chosen layout, a depth-and-stencil
/// attachment, a framebuffer copy and the error flag), found through GLFW as raylib finds its
/// own. Null where they are not to be had; callers then keep to what Rlgl offers.
/// </summary>
internal sealed unsafe class GlCalls
{
    public const int Texture2D = 0x0DE1;
    public const int Rgba = 0x1908;
    public const int Bgra = 0x80E1;
    public const int UnsignedByte = 0x1401;
    public const int DepthStencil = 0x84F9;
    public const int Depth24Stencil8 = 0x88F0;
    public const int UnsignedInt248 = 0x84FA;
    public const int ReadFramebuffer = 0x8CA8;
    public const int DrawFramebuffer = 0x8CA9;
    public const int ColorBufferBit = 0x4000;
    public const int DepthBufferBit = 0x0100;
    public const int StencilBufferBit = 0x0400;

    private const int Framebuffer = 0x8D40;
    private const int DrawFramebufferBinding = 0x8CA6;
    private const int DepthStencilAttachment = 0x821A;
    private const int MinFilter = 0x2801;
    private const int MagFilter = 0x2800;
    private const int WrapS = 0x2802;
    private const int WrapT = 0x2803;
    private const int Nearest = 0x2600;
    private const int ClampToEdge = 0x812F;

    private static readonly string[] s_names =
    {
        "glGenTextures", "glBindTexture", "glTexParameteri", "glTexImage2D", "glBindFramebuffer",
        "glFramebufferTexture2D", "glBlitFramebuffer", "glGetIntegerv", "glGetError",
    };

    private readonly delegate* unmanaged[Cdecl]<int, uint*, void> m_genTextures;
    private readonly delegate* unmanaged[Cdecl]<int, uint, void> m_bindTexture;
    private readonly delegate* unmanaged[Cdecl]<int, int, int, void> m_texParameter;
    private readonly delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, void*, void> m_texImage;
    private readonly delegate* unmanaged[Cdecl]<int, uint, void> m_bindFramebuffer;
    private readonly delegate* unmanaged[Cdecl]<int, int, int, uint, int, void> m_framebufferTexture;
    private readonly delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, int, int, void> m_blit;
    private readonly delegate* unmanaged[Cdecl]<int, int*, void> m_getIntegers;
    private readonly delegate* unmanaged[Cdecl]<int> m_getError;

    private GlCalls(nint[] found)
    {
        m_genTextures = (delegate* unmanaged[Cdecl]<int, uint*, void>)found[0];
        m_bindTexture = (delegate* unmanaged[Cdecl]<int, uint, void>)found[1];
        m_texParameter = (delegate* unmanaged[Cdecl]<int, int, int, void>)found[2];
        m_texImage = (delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, void*, void>)found[3];
        m_bindFramebuffer = (delegate* unmanaged[Cdecl]<int, uint, void>)found[4];
        m_framebufferTexture = (delegate* unmanaged[Cdecl]<int, int, int, uint, int, void>)found[5];
        m_blit = (delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, int, int, void>)found[6];
        m_getIntegers = (delegate* unmanaged[Cdecl]<int, int*, void>)found[7];
        m_getError = (delegate* unmanaged[Cdecl]<int>)found[8];
    }

    /// <summary>The calls of the current GL context; null when GLFW or any of them cannot be found.</summary>
    public static GlCalls? Find()
    {
        var glfw = GlfwNative.Find("glfwGetProcAddress");
        if (glfw == null)
        {
            return null;
        }

        var getProc = (delegate* unmanaged[Cdecl]<byte*, nint>)glfw[0];
        var found = new nint[s_names.Length];
        Span<byte> name = stackalloc byte[64];
        for (int i = 0; i < s_names.Length; i++)
        {
            int length = System.Text.Encoding.ASCII.GetBytes(s_names[i], name);
            name[length] = 0;
            fixed (byte* text = name)
            {
                found[i] = getProc(text);
            }

            if (found[i] == 0)
            {
                return null;
            }
        }

        return new GlCalls(found);
    }

    /// <summary>A texture read texel by texel (no filtering, no mipmaps) with room for this size and layout; 0 when the driver refused it.</summary>
    public uint NewTexture(int width, int height, int internalFormat, int format, int type)
    {
        ClearErrors();
        uint id = 0;
        m_genTextures(1, &id);
        m_bindTexture(Texture2D, id);
        m_texParameter(Texture2D, MinFilter, Nearest);
        m_texParameter(Texture2D, MagFilter, Nearest);
        m_texParameter(Texture2D, WrapS, ClampToEdge);
        m_texParameter(Texture2D, WrapT, ClampToEdge);
        m_texImage(Texture2D, 0, internalFormat, width, height, 0, format, type, null);
        m_bindTexture(Texture2D, 0);
        return m_getError() == 0 ? id : 0;
    }

    /// <summary>Attaches a depth-and-stencil texture to a framebuffer (Rlgl attaches depth only).</summary>
    public void AttachDepthStencil(uint framebuffer, uint texture)
    {
        m_bindFramebuffer(Framebuffer, framebuffer);
        m_framebufferTexture(Framebuffer, DepthStencilAttachment, Texture2D, texture, 0);
        m_bindFramebuffer(Framebuffer, 0);
    }

    /// <summary>The framebuffer drawn into now (0: the window's).</summary>
    public uint DrawTarget()
    {
        int id = 0;
        m_getIntegers(DrawFramebufferBinding, &id);
        return (uint)id;
    }

    public void BindFramebuffer(int target, uint framebuffer) => m_bindFramebuffer(target, framebuffer);

    /// <summary>Copies pixels, unscaled, from the read framebuffer to the draw one.</summary>
    public void Blit(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask) =>
        m_blit(srcX0, srcY0, srcX1, srcY1, dstX0, dstY0, dstX1, dstY1, mask, Nearest);

    /// <summary>Takes the error flag (0 when no call failed since it was last taken).</summary>
    public int TakeError() => m_getError();

    /// <summary>Takes every error left by earlier calls, so the next one read is the next call's own.</summary>
    public void ClearErrors()
    {
        for (int i = 0; i < 16 && m_getError() != 0; i++)
        {
        }
    }
}
