using System.Numerics;
using Raylib_cs;

namespace Engine.Raylib;

// Inside this namespace the bare name would mean the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Draws the frame's <see cref="ShadowPass"/>: the casters' depth from the main light into a square depth texture,
/// before any camera, and keeps that texture bound on its own texture unit (<see cref="TextureUnit"/>, past the
/// units material maps use) for the lit shaders to sample, set to compare depths with bilinear filtering. Both faces of every caster are drawn, so open meshes
/// cast too; the lit shaders push their points off the surface to keep clear of self-shadowing. Must run on the
/// thread that opened the window.
/// </summary>
internal sealed unsafe class ShadowMapRenderer : IDisposable
{
    /// <summary>The texture unit the depth map stays bound on.</summary>
    public const int TextureUnit = 15;

    private const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private readonly GpuMeshCache _meshes;
    private Raylib_cs.Shader _shader;
    private Raylib_cs.Material _material;
    private uint _framebuffer;
    private uint _depth;
    private int _size;
    private bool _failed;

    public ShadowMapRenderer(GpuMeshCache meshes)
    {
        _meshes = meshes;
        _shader = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        if (!Raylib.IsShaderValid(_shader))
        {
            Log.Error("The shadow depth shader did not compile; shadows are off.");
            _failed = true;
        }
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>Casters drawn into the map in the last frame.</summary>
    public int CastersLastFrame { get; private set; }

    /// <summary>
    /// Renders the map of <paramref name="shadow"/>; false (and nothing bound) when the pass is inactive or the map
    /// cannot be made here. Call between BeginDrawing and the first camera.
    /// </summary>
    public bool Render(ShadowPass shadow, int frame)
    {
        CastersLastFrame = 0;
        if (!shadow.Active || _failed || !EnsureTarget(shadow.Resolution)) return false;

        Rlgl.DrawRenderBatchActive();
        Unbind();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, _size, _size);
        Rlgl.ClearScreenBuffers();
        SceneRenderer.LoadViewMatrices(shadow.Projection, shadow.View);
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        foreach (ref readonly var item in shadow.Casters)
        {
            if (!_meshes.TryGet(item.Mesh, frame, out var gpu)) continue;
            Raylib.DrawMesh(gpu, _material, Matrix4x4.Transpose(item.World));
            CastersLastFrame++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        Rlgl.ActiveTextureSlot(TextureUnit);
        Rlgl.EnableTexture(_depth);
        Rlgl.ActiveTextureSlot(0);
        return true;
    }

    public void Dispose()
    {
        Unbind();
        DropTarget();
        if (_shader.Id != 0) Raylib.UnloadShader(_shader);
        _shader = default;
    }

    private static void Unbind()
    {
        Rlgl.ActiveTextureSlot(TextureUnit);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    private bool EnsureTarget(int size)
    {
        if (_framebuffer != 0 && _size == size) return true;
        DropTarget();
        _framebuffer = Rlgl.LoadFramebuffer();
        _depth = Rlgl.LoadTextureDepth(size, size, false);
        if (_framebuffer == 0 || _depth == 0)
        {
            Log.Error("The shadow map could not be made; shadows are off.");
            DropTarget();
            _failed = true;
            return false;
        }
        if (!GlShadowCompare.Apply(_depth))
        {
            Log.Error("Depth compare on textures is not available here; shadows are off.");
            DropTarget();
            _failed = true;
            return false;
        }
        Rlgl.FramebufferAttach(_framebuffer, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_framebuffer))
        {
            Log.Error("The shadow map's frame buffer is not complete here; shadows are off.");
            DropTarget();
            _failed = true;
            return false;
        }
        Rlgl.DisableFramebuffer();
        _size = size;
        return true;
    }

    private void DropTarget()
    {
        if (_depth != 0) Rlgl.UnloadTexture(_depth);
        if (_framebuffer != 0) Rlgl.UnloadFramebuffer(_framebuffer);
        _depth = 0;
        _framebuffer = 0;
        _size = 0;
    }
}
