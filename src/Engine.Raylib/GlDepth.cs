/*
 * Finds glClear in the system's GL library on the first call and keeps the pointer for later ones;
 * without it, a call only flushes the batch.
 */
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>Clears only the depth buffer (the drawing library clears colour and depth together).</summary>
internal static unsafe class GlDepth
{
    private const uint DepthBufferBit = 0x00000100;
    private static delegate* unmanaged<uint, void> _glClear;
    private static bool _looked;

    public static void Clear()
    {
        // Queued geometry has to be tested against the old depth before that is wiped.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (!_looked)
        {
            // Set before the search, so a failed one is neither repeated nor logged again.
            _looked = true;
            foreach (var name in (ReadOnlySpan<string>)["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"])
            {
                if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var fn))
                {
                    _glClear = (delegate* unmanaged<uint, void>)fn;
                    break;
                }
            }
            if (_glClear == null) Log.Warning("Depth-only clear is not available here; such cameras draw over the depth of earlier ones.");
        }
        if (_glClear != null) _glClear(DepthBufferBit);
    }
}
