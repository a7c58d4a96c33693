/*
 * Compiles one GLSL program and feeds it the values that surface drawing needs. The constructor
 * builds the program and looks up its uniform locations once; SetScene then uploads what holds for
 * a whole camera and SetSurface what changes per draw. Uniform values stay in the program until
 * overwritten, so a draw that skips SetSurface keeps the previous draw's lighting and tiling.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Raylib;

// Inside this namespace the bare name would mean the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The one surface shader: texture × material colour × vertex colour, lit by a directional light
/// (Lambert with a soft wrap) plus a sky-tinted ambient term, then linear distance fog. All vectors are in
/// engine world space: the z mirror lives only in the view matrix.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// The inputs and matrices carry Raylib's default names, which it binds by itself; renaming one
    /// here breaks that link. Normals use w = 0 so that translation does not move them.
    /// </summary>
    private const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 worldPos;
        out vec2 texCoord;
        out vec3 normal;
        out vec4 tint;
        void main()
        {
            worldPos = vec3(matModel * vec4(vertexPosition, 1.0));
            texCoord = vertexTexCoord;
            normal = vec3(matNormal * vec4(vertexNormal, 0.0));
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Back faces flip their normal, so both sides of a thin surface are lit. The ambient factor
    /// runs from 0.6 for a normal pointing down to 1.0 for one pointing up. Fog is linear: with
    /// fogRange (50, 150), a point 100 away gets 0.5. The 0.0001 floor avoids dividing by zero when
    /// both ends are equal. Fog also covers unlit surfaces, and alpha is left as it was.
    /// </summary>
    private const string FragmentCode = """
        #version 330
        in vec3 worldPos;
        in vec2 texCoord;
        in vec3 normal;
        in vec4 tint;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float fogOn;
        uniform float unlit;
        uniform vec4 uvTransform;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = texCoord * uvTransform.xy + uvTransform.zw;
            // Texture coordinate (0,0) is the bottom left of the image; images are stored top row first.
            vec4 base = texture(texture0, vec2(uv.x, 1.0 - uv.y)) * colDiffuse * tint;
            vec3 n = normalize(normal);
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, -lightDir), 0.0);
            float sky = 0.8 + 0.2 * n.y;
            vec3 lit = base.rgb * (ambient * sky + lightColor * diffuse);
            vec3 rgb = mix(lit, base.rgb, unlit);
            float dist = length(worldPos - viewPos);
            float fog = fogOn * clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.0001), 0.0, 1.0);
            finalColor = vec4(mix(rgb, fogColor, fog), base.a);
        }
        """;

    /// <summary>
    /// A uniform the program does not have gives location -1, and setting that does nothing.
    /// </summary>
    private readonly int _lightDir, _lightColor, _ambient, _viewPos, _fogColor, _fogRange, _fogOn, _unlit, _uvTransform;

    public LitShader()
    {
        // Needs the window's GL context to be open.
        Shader = Raylib.LoadShaderFromMemory(VertexCode, FragmentCode);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the surface shader did not compile");
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _fogOn = Raylib.GetShaderLocation(Shader, "fogOn");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _uvTransform = Raylib.GetShaderLocation(Shader, "uvTransform");
    }

    public Shader Shader { get; }

    /// <summary>Per camera: light, ambient, fog and the eye position.</summary>
    public void SetScene(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition, bool fog, Vector3 fogColor, Vector2 fogRange)
    {
        // The direction the light travels, since the shader negates it; it is not normalised
        // there, so its length scales the diffuse term.
        Set(_lightDir, lightDirection);
        Set(_lightColor, lightColor);
        Set(_ambient, ambient);
        Set(_viewPos, viewPosition);
        Set(_fogColor, fogColor);
        Raylib.SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
        // Sent as 0 or 1 because the shader multiplies the fog amount by it instead of branching.
        Raylib.SetShaderValue(Shader, _fogOn, fog ? 1f : 0f, ShaderUniformDataType.Float);
    }

    /// <summary>Per draw: lighting on or off and texture tiling.</summary>
    public void SetSurface(bool unlit, Vector2 uvScale, Vector2 uvOffset)
    {
        Raylib.SetShaderValue(Shader, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
        // Scale goes in xy and offset in zw: scale 2 with offset 0.5 turns u = 0.25 into 1.0.
        Raylib.SetShaderValue(Shader, _uvTransform, new Vector4(uvScale, uvOffset.X, uvOffset.Y), ShaderUniformDataType.Vec4);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
}
