/*
 * Finishes a camera stack by drawing its off-screen image to the screen. A base camera that drew
 * into an intermediate leaves a pending record in _stackOutput; the overlays of its stack draw
 * into that same image, and RenderFrame calls FlushStackOutput once the last of them is done. The
 * flush draws a single quad, or two when the camera's own effect has to run before the grading.
 * The grading shader is compiled at first need and unloaded in DisposePostProcess.
 */
using System.Numerics;
using Raylib_cs;
using EngineColor = Engine.Color;

namespace Engine.Raylib;

// Inside this namespace the bare name would mean the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The end of a screen camera's stack: its picture (drawn into an intermediate, with the overlays of its stack over
/// it) goes onto the screen through the camera's own post effect, then the colour grading and vignette of the
/// post-processing volumes it reads (<see cref="CameraPass.PostProcess"/>); a camera with neither is copied as it is.
/// </summary>
public sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// The steps run in a fixed order: exposure, contrast around mid-grey 0.5, saturation, filter,
    /// vignette; only negative results are cut off, and alpha skips the grading. With smoothness
    /// 0.5 the smoothstep runs from 0.5 to 1.175 over edge + 0.175, so the vignette starts at edge
    /// 0.325 and reaches full intensity in the corners, at edge 1.
    /// </summary>
    private const string GradeFragment = """
        #version 330
        in vec2 texCoord;
        in vec4 tint;
        uniform sampler2D texture0;
        // x exposure multiplier, y contrast factor, z saturation factor
        uniform vec3 adjust;
        uniform vec4 colorFilter;
        uniform vec4 vignetteColor;
        // x intensity, y smoothness
        uniform vec2 vignette;
        out vec4 finalColor;
        void main()
        {
            vec4 source = texture(texture0, texCoord) * tint;
            vec3 c = source.rgb * adjust.x;
            c = (c - 0.5) * adjust.y + 0.5;
            float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = mix(vec3(luma), c, adjust.z) * colorFilter.rgb;
            // 0 at the centre, 1 in the corners.
            float edge = length(texCoord - 0.5) * 1.41421;
            float v = vignette.x * smoothstep(1.0 - vignette.y, 1.0 + 0.35 * vignette.y, edge + 0.35 * (1.0 - vignette.y));
            c = mix(c, vignetteColor.rgb, clamp(v, 0.0, 1.0));
            finalColor = vec4(max(c, vec3(0.0)), source.a);
        }
        """;

    private readonly record struct StackOutput(Camera Camera, RenderTexture Image, PostProcessLook Look);

    private StackOutput? _stackOutput;
    /// <summary>
    /// Second pictures, for cameras with both an effect and a grade. DropIntermediatesOfGoneCameras
    /// releases an entry once its camera is gone, has no effect or no longer reads volumes.
    /// </summary>
    private readonly Dictionary<Camera, RenderTexture> _effected = new(ReferenceEqualityComparer.Instance);
    private Raylib_cs.Shader _grade;
    private int _gradeAdjust = -1, _gradeFilter = -1, _gradeVignetteColor = -1, _gradeVignette = -1;
    /// <summary>
    /// Set on the first attempt, whatever its result, so a failed compile is logged once and not
    /// retried each frame.
    /// </summary>
    private bool _gradeLooked;

    /// <summary>Whether the camera reads post-processing volumes (it keeps its intermediate while it does).</summary>
    private static bool UsesVolumes(Camera camera) =>
        camera.SceneObject.GetComponent<CameraPipelineData>() is { RenderPostProcessing: true, VolumeLayerMask: not 0 };

    private void FlushStackOutput()
    {
        if (_stackOutput is not { } output) return;
        // Cleared before drawing: overlay passes take their target from this field, so a leftover
        // would send a later stack's overlays into an image already shown.
        _stackOutput = null;
        var camera = output.Camera;
        if (output.Look.IsNeutral || !GradeReady())
        {
            DrawScreenQuad(output.Image, EngineColor.White, camera.PostEffect ?? _blit);
            return;
        }
        ITexture graded = output.Image;
        if (camera.PostEffect is { } effect)
        {
            // The camera's own effect first, into a second picture the grading then reads.
            if (!_effected.TryGetValue(camera, out var second))
            {
                second = new RenderTexture(output.Image.Width, output.Image.Height, 0, name: camera.Name + " effected");
                _effected[camera] = second;
            }
            else second.Resize(output.Image.Width, output.Image.Height);
            Raylib.BeginTextureMode(_textures.GetTarget(second));
            DrawScreenQuad(output.Image, EngineColor.White, effect, second.Width, second.Height);
            // Must end before DrawGraded, whose quad is meant for the screen and not for this
            // picture.
            Raylib.EndTextureMode();
            graded = second;
        }
        DrawGraded(graded, output.Look);
    }

    private bool GradeReady()
    {
        if (_gradeLooked) return _grade.Id != 0;
        _gradeLooked = true;
        var quadVertex = ShaderLibrary.Sources[Engine.Shader.Blit].Vertex;
        var shader = Raylib.LoadShaderFromMemory(quadVertex, GradeFragment);
        if (!Raylib.IsShaderValid(shader))
        {
            Log.Error("The colour grading shader did not compile; post-processing volumes are not drawn.");
            return false;
        }
        // Stored only after the validity check, so an Id of 0 keeps meaning that there is no
        // grading.
        _grade = shader;
        _gradeAdjust = Raylib.GetShaderLocation(shader, "adjust");
        _gradeFilter = Raylib.GetShaderLocation(shader, "colorFilter");
        _gradeVignetteColor = Raylib.GetShaderLocation(shader, "vignetteColor");
        _gradeVignette = Raylib.GetShaderLocation(shader, "vignette");
        return true;
    }

    private void DrawGraded(ITexture source, in PostProcessLook look)
    {
        // Zero settings give the factors (1, 1, 1), which change nothing. Exposure 1, contrast 20
        // and saturation -100 give (2, 1.2, 0): twice as bright, a fifth more contrast, and grey.
        var adjust = new Vector3(MathF.Pow(2f, look.PostExposure), look.Contrast / 100f + 1f, look.Saturation / 100f + 1f);
        Raylib.SetShaderValue(_grade, _gradeAdjust, adjust, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_grade, _gradeFilter, ToVec4(look.ColorFilter), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_grade, _gradeVignetteColor, ToVec4(look.VignetteColor), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_grade, _gradeVignette, new Vector2(look.VignetteIntensity, look.VignetteSmoothness), ShaderUniformDataType.Vec2);
        var image = _textures.Get(source);
        DrawTexturedQuad(_grade, image.Id, new Raylib_cs.Color(255, 255, 255, 255), Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>
    /// Dispose calls this before it disposes the texture cache. Resetting _grade stops a second
    /// call from unloading the shader twice, and since _gradeLooked stays set, GradeReady then
    /// answers false.
    /// </summary>
    private void DisposePostProcess()
    {
        foreach (var texture in _effected.Values) texture.Release();
        _effected.Clear();
        if (_grade.Id != 0) Raylib.UnloadShader(_grade);
        _grade = default;
    }

    private static Vector4 ToVec4(EngineColor c) => new(c.R, c.G, c.B, c.A);
}
