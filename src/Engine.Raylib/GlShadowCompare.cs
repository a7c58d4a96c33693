using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Sets a depth texture up for shadow lookups: depth compare against the looked-up value and linear filtering, so one
/// lookup gives the lit share of the four texels around it (the drawing library loads depth textures without
/// either).
/// </summary>
internal static unsafe class GlShadowCompare
{
    private const int Texture2D = 0x0DE1;
    private const int MagFilter = 0x2800;
    private const int MinFilter = 0x2801;
    private const int Linear = 0x2601;
    private const int CompareMode = 0x884C;
    private const int CompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int LessOrEqual = 0x0203;

    private static delegate* unmanaged<int, int, int, void> _glTexParameteri;
    private static bool _looked;

    /// <summary>False when the GL function cannot be reached here.</summary>
    public static bool Apply(uint depthTexture)
    {
        if (!_looked)
        {
            _looked = true;
            foreach (var name in (ReadOnlySpan<string>)["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"])
            {
                if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glTexParameteri", out var fn))
                {
                    _glTexParameteri = (delegate* unmanaged<int, int, int, void>)fn;
                    break;
                }
            }
        }
        if (_glTexParameteri == null) return false;
        Raylib_cs.Rlgl.EnableTexture(depthTexture);
        _glTexParameteri(Texture2D, MinFilter, Linear);
        _glTexParameteri(Texture2D, MagFilter, Linear);
        _glTexParameteri(Texture2D, CompareMode, CompareRefToTexture);
        _glTexParameteri(Texture2D, CompareFunc, LessOrEqual);
        Raylib_cs.Rlgl.DisableTexture();
        return true;
    }
}
