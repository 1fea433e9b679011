using System.Runtime.InteropServices;
using Raylib_cs;
using RTexture = Raylib_cs.Texture2D;

namespace BingoHall.Engine.Raylib;

/// <summary>
/// Textures of one byte a texel that sample as white with that byte as alpha: the text and shape atlases, whose
/// texels are all white, at half the memory of grey and alpha. They need texture swizzles (OpenGL 3.3 and later);
/// where those are missing, <see cref="Supported"/> is false and the callers keep grey and alpha.
/// </summary>
internal static unsafe class AlphaTextures
{
    private const int GL_TEXTURE_2D = 0x0DE1;
    private const int GL_TEXTURE_SWIZZLE_RGBA = 0x8E46;
    private const int GL_ONE = 1;
    private const int GL_RED = 0x1903;

    private static readonly delegate* unmanaged<int, int, int*, void> s_texParameteriv = FindTexParameteriv();

    /// <summary>True once a window's context can make alpha textures.</summary>
    public static bool Supported =>
        s_texParameteriv != null && Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43;

    /// <summary>Uploads <paramref name="alpha"/> (w×h bytes, or null for an unwritten texture) as an alpha texture.</summary>
    public static RTexture Load(byte* alpha, int w, int h)
    {
        uint id = Rlgl.LoadTexture(alpha, w, h, PixelFormat.UncompressedGrayscale, 1);
        if (id != 0)
        {
            int* swizzle = stackalloc int[] { GL_ONE, GL_ONE, GL_ONE, GL_RED };
            Rlgl.EnableTexture(id);
            s_texParameteriv(GL_TEXTURE_2D, GL_TEXTURE_SWIZZLE_RGBA, swizzle);
            Rlgl.DisableTexture();
        }
        return new RTexture { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>The alpha bytes of RGBA texels.</summary>
    public static byte[] AlphaOf(ReadOnlySpan<byte> rgba)
    {
        var a = new byte[rgba.Length / 4];
        for (int i = 0; i < a.Length; i++) a[i] = rgba[i * 4 + 3];
        return a;
    }

    // glTexParameteriv is as old as OpenGL itself, so the system's GL library exports it on every platform.
    private static delegate* unmanaged<int, int, int*, void> FindTexParameteriv()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glTexParameteriv", out var fn))
                return (delegate* unmanaged<int, int, int*, void>)fn;
        return null;
    }
}
