/*
 * Turns engine shaders and materials into raylib draw calls. Source strings are looked up by
 * shader name, built into GPU programs and cached per shader object together with their uniform
 * locations. Callers first hand over the camera's scene values and the frame's shadow values;
 * these are only stored and stamped, and Draw sends them to a program when its own stamps are
 * behind. Draw then resolves the material's properties and submits the mesh through one shared
 * raylib material, while quads drawn elsewhere use Get and PrepareQuad instead. The work needs
 * raylib's graphics context, so it must run between opening and closing the window.
 */
using System.Numerics;
using Raylib_cs;
using EngineShader = Engine.Shader;
using RlShader = Raylib_cs.Shader;

namespace Engine.Raylib;

// Inside this namespace the bare name would mean the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The GLSL 330 code of every engine shader, compiled on first use, and the per-draw upload of property values
/// (property block, then material, then globals) into uniforms and texture slots. All lighting vectors are in engine
/// world space: the z mirror lives only in the view matrix. Textures are stored bottom row first on the GPU, so every
/// shader samples its texture coordinates as they are.
/// </summary>
internal sealed unsafe class ShaderLibrary : IDisposable
{
    /// <summary>
    /// The out names must match the in names of SurfaceHead, since the two are linked by name. The
    /// normal is transformed with w = 0 so that translation cannot affect it, and the clip position
    /// is passed on as well because the reflection shader works out its screen coordinates from it.
    /// </summary>
    private const string SurfaceVertex = """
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
        out vec4 clipPos;
        void main()
        {
            worldPos = vec3(matModel * vec4(vertexPosition, 1.0));
            texCoord = vertexTexCoord;
            normal = vec3(matNormal * vec4(vertexNormal, 0.0));
            tint = vertexColor;
            clipPos = mvp * vec4(vertexPosition, 1.0);
            gl_Position = clipPos;
        }
        """;

    // Draws the mesh laid out by its texture coordinates, projecting the decal from its world position.
    private const string DecalVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 matModel;
        uniform mat4 _ProjMatrix;
        out vec4 projPos;
        void main()
        {
            projPos = _ProjMatrix * (matModel * vec4(vertexPosition, 1.0));
            gl_Position = vec4(vertexTexCoord * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// For flat quads: it hands on texture coordinate and vertex colour only, so it pairs with
    /// fragments that do not include SurfaceHead, which also expects a world position, normal and
    /// clip position.
    /// </summary>
    private const string QuadVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 texCoord;
        out vec4 tint;
        void main()
        {
            texCoord = vertexTexCoord;
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Shared start of the surface fragments. It holds the version directive, which GLSL wants
    /// before any other code, so it must stay first in each concatenation; the appended part adds
    /// its own uniforms and main. A uniform that the finished shader never uses can be dropped by
    /// the driver and then has location -1, which is why the uploads check locations. With unlit at
    /// 1, shade returns its input colour unchanged.
    /// </summary>
    private const string SurfaceHead = """
        #version 330
        in vec3 worldPos;
        in vec2 texCoord;
        in vec3 normal;
        in vec4 tint;
        in vec4 clipPos;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float fogOn;
        uniform float unlit;
        uniform vec4 uvTransform;
        uniform sampler2DShadow shadowMap;
        uniform mat4 lightVP;
        uniform float shadowOn;
        // x soft (1) or hard (0), y strength, z one texel of the map (uv), w one texel in metres
        uniform vec4 shadowParams;
        // xyz centre of the light's box, w its half width; depth bias in map depth per metre in shadowDepth
        uniform vec4 shadowBox;
        uniform float shadowDepth;
        out vec4 finalColor;
        vec2 mainUv() { return texCoord * uvTransform.xy + uvTransform.zw; }
        // How much of the main light reaches this point: 1 in the open, 1 - strength in full shadow. The map compares
        // depth with bilinear filtering (each tap weighs the four texels around it): one tap for hard shadows, four
        // taps a texel apart for soft ones. Points are pushed off their surface along the normal by about a texel,
        // more where the light grazes them, which keeps lit surfaces clean of self-shadowing.
        float shadowLight(vec3 n, float ndotl)
        {
            if (shadowOn < 0.5) return 1.0;
            float edge = length(worldPos - shadowBox.xyz) / shadowBox.w;
            if (edge >= 1.0) return 1.0;
            vec3 p = worldPos + n * shadowParams.w * (1.0 + 2.0 * (1.0 - ndotl));
            vec4 lp = lightVP * vec4(p, 1.0);
            vec3 c = lp.xyz / lp.w * 0.5 + 0.5;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            float depth = c.z - shadowDepth * shadowParams.w;
            float lit;
            if (shadowParams.x > 0.5)
            {
                float t = shadowParams.z;
                lit = 0.25 * (texture(shadowMap, vec3(c.xy + vec2(-t, -t), depth))
                    + texture(shadowMap, vec3(c.xy + vec2(t, -t), depth))
                    + texture(shadowMap, vec3(c.xy + vec2(-t, t), depth))
                    + texture(shadowMap, vec3(c.xy + vec2(t, t), depth)));
            }
            else lit = texture(shadowMap, vec3(c.xy, depth));
            // Fades out towards the edge of the box, so the end of the shadowed range shows no line.
            lit = mix(lit, 1.0, smoothstep(0.8, 1.0, edge));
            return 1.0 - shadowParams.y * (1.0 - lit);
        }
        vec3 shade(vec3 rgb)
        {
            vec3 n = normalize(normal);
            if (!gl_FrontFacing) n = -n;
            float ndotl = dot(n, -lightDir);
            float diffuse = max(ndotl, 0.0);
            if (diffuse > 0.0) diffuse *= shadowLight(n, diffuse);
            float sky = 0.8 + 0.2 * n.y;
            return mix(rgb * (ambient * sky + lightColor * diffuse), rgb, unlit);
        }
        float fogAmount()
        {
            float dist = length(worldPos - viewPos);
            return fogOn * clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.0001), 0.0, 1.0);
        }

        """;

    /// <summary>
    /// The order of layers matters: the mask tints the base, the decal covers that by its alpha,
    /// and only then is light applied. Emission and rim are added after shading, so shadow does not
    /// darken them, and fog comes last so that it covers everything. Mask and decal read the raw
    /// texture coordinates, so the material's scale and offset move the main texture alone.
    /// </summary>
    private const string LitFragment = SurfaceHead + """
        uniform sampler2D _MaskTex;
        uniform sampler2D _DecalTex;
        uniform vec4 _MaskColor;
        uniform vec4 _EmissionColor;
        uniform float _Intensity;
        uniform float _EffectIntensity;
        void main()
        {
            vec4 base = texture(texture0, mainUv()) * _Color * tint;
            float mask = texture(_MaskTex, texCoord).r;
            base.rgb = mix(base.rgb, base.rgb * _MaskColor.rgb, mask);
            vec4 decal = texture(_DecalTex, texCoord);
            base.rgb = mix(base.rgb, decal.rgb, decal.a);
            vec3 rgb = shade(base.rgb) + _EmissionColor.rgb * _Intensity;
            // Rim light: a warm glow on the edges facing away from the eye, by the effect intensity.
            vec3 n = normalize(normal);
            if (!gl_FrontFacing) n = -n;
            float rim = pow(1.0 - max(dot(n, normalize(viewPos - worldPos)), 0.0), 2.0);
            rgb += vec3(1.0, 0.85, 0.55) * rim * _EffectIntensity;
            finalColor = vec4(mix(rgb, fogColor, fogAmount()), base.a);
        }
        """;

    /// <summary>
    /// Skips shade altogether, so neither light nor shadow reaches the colour, but fog still does.
    /// </summary>
    private const string UnlitFragment = SurfaceHead + """
        void main()
        {
            vec4 base = texture(texture0, mainUv()) * _Color * tint;
            finalColor = vec4(mix(base.rgb, fogColor, fogAmount()), base.a);
        }
        """;

    // A sky material on a mesh (a sky sphere seen from inside): the gradient by the direction from the eye, and the
    // sun's disc; the stars are left to the procedural sky the cameras draw.
    private const string SkyboxFragment = SurfaceHead + """
        uniform vec4 _SkyTopColor;
        uniform vec4 _SkyHorizonColor;
        uniform vec4 _SkyGroundColor;
        uniform vec4 _SunDirection;
        uniform vec4 _SunColor;
        uniform float _SunSize;
        uniform float _StarBrightness;
        void main()
        {
            vec3 d = normalize(worldPos - viewPos);
            vec3 sky = d.y >= 0.0
                ? mix(_SkyHorizonColor.rgb, _SkyTopColor.rgb, pow(d.y, 0.45))
                : mix(_SkyHorizonColor.rgb, _SkyGroundColor.rgb, clamp(-d.y * 6.0, 0.0, 1.0));
            float sun = _SunSize > 0.0 ? step(cos(radians(_SunSize)), dot(d, normalize(_SunDirection.xyz + vec3(1e-6)))) : 0.0;
            finalColor = vec4(mix(sky, _SunColor.rgb, sun), 1.0);
        }
        """;

    /// <summary>
    /// Lit like a solid surface, with fog mixed into the colour only; alpha passes through
    /// untouched for whatever blending is active at the draw.
    /// </summary>
    private const string TransparentFragment = SurfaceHead + """
        void main()
        {
            vec4 base = texture(texture0, mainUv()) * _Color * tint;
            finalColor = vec4(mix(shade(base.rgb), fogColor, fogAmount()), base.a);
        }
        """;

    /// <summary>
    /// Alpha is already multiplied into the colour, so the output alpha is a constant 1. Fog fades
    /// the result to black instead of to the fog colour, because black adds nothing to the picture
    /// under additive blending, while a fog colour would brighten it.
    /// </summary>
    private const string AdditiveFragment = SurfaceHead + """
        uniform float _Intensity;
        void main()
        {
            vec4 base = texture(texture0, mainUv()) * _Color * tint * _Intensity;
            finalColor = vec4(base.rgb * base.a * (1.0 - fogAmount()), 1.0);
        }
        """;

    /// <summary>
    /// Samples the mirrored picture by screen position, not by the mesh's own coordinates: clip x /
    /// w of -1, 0 and 1 becomes 0, 0.5 and 1. The picture's alpha scales the blend, so where it is
    /// 0 the surface shows its plain shaded colour.
    /// </summary>
    private const string ReflectionFragment = SurfaceHead + """
        uniform sampler2D _ReflectionTex;
        uniform float _Intensity;
        void main()
        {
            vec4 base = texture(texture0, mainUv()) * _Color * tint;
            vec2 screen = clipPos.xy / clipPos.w * 0.5 + 0.5;
            vec4 mirrored = texture(_ReflectionTex, screen);
            vec3 rgb = mix(shade(base.rgb), mirrored.rgb, clamp(_Intensity * mirrored.a, 0.0, 1.0));
            finalColor = vec4(mix(rgb, fogColor, fogAmount()), base.a);
        }
        """;

    /// <summary>
    /// Keeps only points inside the projector's -1 to 1 cube on all three axes, so the depth limit
    /// stops the decal from reaching surfaces in front of or behind it. Inside, p.x = 0.5 reads the
    /// decal at 0.75.
    /// </summary>
    private const string DecalFragment = """
        #version 330
        in vec4 projPos;
        uniform sampler2D _DecalTex;
        uniform vec4 _Color;
        out vec4 finalColor;
        void main()
        {
            vec3 p = projPos.xyz / projPos.w;
            if (any(greaterThan(abs(p), vec3(1.0)))) discard;
            finalColor = texture(_DecalTex, p.xy * 0.5 + 0.5) * _Color;
        }
        """;

    private const string BlitFragment = """
        #version 330
        in vec2 texCoord;
        in vec4 tint;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, texCoord) * tint * _Color; }
        """;

    /// <summary>
    /// Averages ten samples on the line from the pixel towards _Center. The loop ends at i = 9, so
    /// the farthest sample lies at 0.9 of _Amount: with _Amount 0.5 it is 45% of the way to the
    /// centre. With _Amount 0 all ten samples coincide and the picture stays sharp.
    /// </summary>
    private const string RadialBlurFragment = """
        #version 330
        in vec2 texCoord;
        in vec4 tint;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        uniform float _Amount;
        uniform vec4 _Center;
        out vec4 finalColor;
        void main()
        {
            vec2 toCentre = _Center.xy - texCoord;
            vec4 sum = vec4(0.0);
            for (int i = 0; i < 10; i++) sum += texture(texture0, texCoord + toCentre * (_Amount * float(i) / 10.0));
            finalColor = sum / 10.0 * tint * _Color;
        }
        """;

    /// <summary>
    /// Keyed by shader name with exact, case-sensitive matching. A shader whose name has no entry
    /// here takes the same fallback path in Get as one that fails to build.
    /// </summary>
    internal static readonly Dictionary<string, (string Vertex, string Fragment)> Sources = new(StringComparer.Ordinal)
    {
        [EngineShader.Lit] = (SurfaceVertex, LitFragment),
        [EngineShader.Unlit] = (SurfaceVertex, UnlitFragment),
        [EngineShader.Skybox] = (SurfaceVertex, SkyboxFragment),
        [EngineShader.Transparent] = (SurfaceVertex, TransparentFragment),
        [EngineShader.Additive] = (SurfaceVertex, AdditiveFragment),
        [EngineShader.Reflection] = (SurfaceVertex, ReflectionFragment),
        [EngineShader.DecalProjection] = (DecalVertex, DecalFragment),
        [EngineShader.Blit] = (QuadVertex, BlitFragment),
        [EngineShader.RadialBlur] = (QuadVertex, RadialBlurFragment),
    };

    /// <summary>A compiled shader with the uniform location of each engine property and of the scene values.</summary>
    internal sealed class GpuProgram
    {
        /// <summary>
        /// The shader whose properties the locations belong to. After a fallback this is the
        /// default shader and not the one that was asked for, so uploads must walk this one's
        /// property list.
        /// </summary>
        public required EngineShader Engine { get; init; }
        public required RlShader Gpu { get; init; }
        /// <summary>
        /// Runs parallel to Engine.Properties: entry i is the uniform location of property i, or -1
        /// when the program has no such uniform.
        /// </summary>
        public required int[] Locations { get; init; }
        public int LightDir, LightColor, Ambient, ViewPos, FogColor, FogRange, FogOn, Unlit, UvTransform;
        public int ShadowOn, LightVP, ShadowParams, ShadowBox, ShadowDepth;
        /// <summary>
        /// Stamps of the scene and shadow values last sent to this program. The library's counters
        /// start at 0, so -1 forces an upload at the first draw, even if no scene was ever set.
        /// </summary>
        public int SceneStamp = -1;
        public int ShadowStamp = -1;
        /// <summary>
        /// Last value sent to shadowOn. It starts at -1, which is neither of the two real values 0
        /// and 1, so the first draw sends one.
        /// </summary>
        public float LastShadowOn = -1f;
    }

    /// <summary>
    /// Compared by object identity, so two shader objects with the same name are built separately.
    /// Several keys can hold the same program, because failed shaders share the default one.
    /// </summary>
    private readonly Dictionary<EngineShader, GpuProgram> _programs = new(ReferenceEqualityComparer.Instance);
    private readonly GpuTextureCache _textures;
    /// <summary>
    /// Reused by each mesh draw. The struct is copied per draw, but its Maps pointer leads to the
    /// same memory in every copy.
    /// </summary>
    private readonly Raylib_cs.Material _material;
    /// <summary>
    /// Counts calls to SetScene. Programs compare it with their own stamp, so a new scene costs
    /// nothing for programs that are not drawn.
    /// </summary>
    private int _sceneStamp;
    private SceneValues _scene;
    private int _shadowStamp;
    private ShadowValues _shadow;

    private struct ShadowValues
    {
        public bool Active;
        public Matrix4x4 LightViewProjection;
        public Vector4 Params, Box;
        /// <summary>
        /// Multiplied in the shader by the size of a texel in metres to give the depth bias, so a
        /// coarser map gets a larger bias.
        /// </summary>
        public float DepthPerMetre;
    }

    private struct SceneValues
    {
        public Vector3 LightDir, LightColor, Ambient, Eye, FogColor;
        public Vector2 FogRange;
        /// <summary>
        /// A float, 0 or 1, because the shader multiplies the fog amount by it instead of
        /// branching.
        /// </summary>
        public float FogOn;
    }

    /// <summary>
    /// Raylib's default material refers to its built-in shader and texture, so the window must be
    /// open before this runs.
    /// </summary>
    public ShaderLibrary(GpuTextureCache textures)
    {
        _textures = textures;
        _material = Raylib.LoadMaterialDefault();
    }

    /// <summary>The compiled program of an engine shader (the lit one stands in, with an error, if one fails).</summary>
    public GpuProgram Get(EngineShader shader)
    {
        if (_programs.TryGetValue(shader, out var program)) return program;
        // A name without source yields a default shader with id 0, which the validity check below
        // rejects.
        var gpu = Sources.TryGetValue(shader.Name, out var code) ? Raylib.LoadShaderFromMemory(code.Vertex, code.Fragment) : default;
        if (!Raylib.IsShaderValid(gpu))
        {
            Log.Error($"Shader '{shader.Name}' did not compile; drawn with '{EngineShader.Lit}'.");
            // The fallback calls Get again with the default shader. If that one is itself the
            // failure, the exception ends what would otherwise be endless recursion.
            program = shader == EngineShader.Default ? throw new InvalidOperationException("the lit shader did not compile") : Get(EngineShader.Default);
            // Stores the fallback under the requested shader, so later draws find it at once and
            // the error is logged a single time per shader object.
            _programs[shader] = program;
            return program;
        }
        var props = shader.Properties;
        var locations = new int[props.Count];
        for (var i = 0; i < props.Count; i++)
        {
            // The GLSL sources name the main sampler texture0, so that property is looked up under
            // this name; other properties use their own name as the uniform name.
            var name = props[i].Name == Material.MainTextureProperty ? "texture0" : props[i].Name;
            locations[i] = Raylib.GetShaderLocation(gpu, name);
            // A negative slot means the property has no material map. Locs is a pointer, so the
            // write below also holds for copies of the struct: slot 0 sets the albedo entry, slot
            // 2 the entry two places after it.
            var slot = shader.TextureSlots[i];
            // Raylib's mesh drawing binds material map n to texture unit n and tells the sampler at this location.
            if (slot >= 0) gpu.Locs[(int)ShaderLocationIndex.MapAlbedo + slot] = locations[i];
        }
        program = new GpuProgram
        {
            Engine = shader,
            Gpu = gpu,
            Locations = locations,
            LightDir = Raylib.GetShaderLocation(gpu, "lightDir"),
            LightColor = Raylib.GetShaderLocation(gpu, "lightColor"),
            Ambient = Raylib.GetShaderLocation(gpu, "ambient"),
            ViewPos = Raylib.GetShaderLocation(gpu, "viewPos"),
            FogColor = Raylib.GetShaderLocation(gpu, "fogColor"),
            FogRange = Raylib.GetShaderLocation(gpu, "fogRange"),
            FogOn = Raylib.GetShaderLocation(gpu, "fogOn"),
            Unlit = Raylib.GetShaderLocation(gpu, "unlit"),
            UvTransform = Raylib.GetShaderLocation(gpu, "uvTransform"),
            ShadowOn = Raylib.GetShaderLocation(gpu, "shadowOn"),
            LightVP = Raylib.GetShaderLocation(gpu, "lightVP"),
            ShadowParams = Raylib.GetShaderLocation(gpu, "shadowParams"),
            ShadowBox = Raylib.GetShaderLocation(gpu, "shadowBox"),
            ShadowDepth = Raylib.GetShaderLocation(gpu, "shadowDepth"),
        };
        // Uniform values stay with the program, so assigning the sampler once is enough. Without
        // it the shadow sampler would stay on unit 0 together with texture0, and OpenGL refuses to
        // draw when samplers of different types share a unit.
        var shadowMap = Raylib.GetShaderLocation(gpu, "shadowMap");
        if (shadowMap >= 0) Raylib.SetShaderValue(gpu, shadowMap, ShadowMapRenderer.TextureUnit, ShaderUniformDataType.Int);
        _programs[shader] = program;
        return program;
    }

    /// <summary>Per camera: light, ambient, fog and the eye position, uploaded to each program at its next draw.</summary>
    public void SetScene(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 eye, bool fog, Vector3 fogColor, Vector2 fogRange)
    {
        _scene = new SceneValues { LightDir = lightDirection, LightColor = lightColor, Ambient = ambient, Eye = eye, FogColor = fogColor, FogRange = fogRange, FogOn = fog ? 1f : 0f };
        // Makes the stamp in each program out of date, so its next Draw uploads the new values.
        // Call this before the camera's draws, as meshes drawn earlier keep the old scene.
        _sceneStamp++;
    }

    /// <summary>Once a frame, after the shadow map is drawn: what lit shaders need to sample it (inactive: none).</summary>
    public void SetShadow(ShadowPass shadow, bool drawn)
    {
        // Starts from cleared values, so an inactive or undrawn shadow leaves Active false and
        // Draw switches sampling off.
        _shadow = default;
        if (drawn && shadow.Active)
        {
            // Metres covered by one texel: the box is 2 * Radius wide. With radius 50 and
            // resolution 2000 this is 0.05 m; with a depth range of 150 the bias per metre is
            // 0.01, so the shader subtracts 0.0005 from the depth it compares.
            var texel = 2f * shadow.Radius / shadow.Resolution;
            _shadow = new ShadowValues
            {
                Active = true,
                LightViewProjection = shadow.ViewProjection,
                Params = new Vector4(shadow.Soft ? 1f : 0f, shadow.Strength, 1f / shadow.Resolution, texel),
                Box = new Vector4(shadow.Center, shadow.Radius),
                // Map depth is 0..1 over the box's depth; one texel's worth of metres, plus a little.
                DepthPerMetre = 1.5f / shadow.DepthRange,
            };
        }
        // Advances for an inactive shadow too. Programs then note the stamp without uploading, and
        // the old matrix they keep is not read while shadowOn is 0.
        _shadowStamp++;
    }

    /// <summary>
    /// Per camera: whether its draws sample the shadow map. The map covers the view of the camera it was fitted to;
    /// another camera (a preview into a texture, a picture-in-picture) looks at places the map does not hold.
    /// </summary>
    public void SetShadowInView(bool inView) => _shadowInView = inView;

    /// <summary>
    /// Not covered by a stamp: Draw reads it on each call, so a change takes effect at the next
    /// mesh. It stays as set until the next call, so a camera that turns it off affects those after
    /// it unless they set it again.
    /// </summary>
    private bool _shadowInView = true;

    /// <summary>Draws one mesh with a material and its renderer's overrides; shadows fall on it when it receives them.</summary>
    public void Draw(RlMeshRef mesh, Material material, ShaderProperties? block, in Matrix4x4 world, bool receiveShadows = false)
    {
        // The first draw with a shader builds it here. The result may be the default program, so
        // the code below reads shader data from program and not from the material.
        var program = Get(material.Shader);
        var gpu = program.Gpu;
        // Ten meshes drawn with one shader under one camera upload these values once; the next
        // SetScene call triggers one more upload per program.
        if (program.SceneStamp != _sceneStamp)
        {
            program.SceneStamp = _sceneStamp;
            SetVec3(gpu, program.LightDir, _scene.LightDir);
            SetVec3(gpu, program.LightColor, _scene.LightColor);
            SetVec3(gpu, program.Ambient, _scene.Ambient);
            SetVec3(gpu, program.ViewPos, _scene.Eye);
            SetVec3(gpu, program.FogColor, _scene.FogColor);
            if (program.FogRange >= 0) Raylib.SetShaderValue(gpu, program.FogRange, _scene.FogRange, ShaderUniformDataType.Vec2);
            if (program.FogOn >= 0) Raylib.SetShaderValue(gpu, program.FogOn, _scene.FogOn, ShaderUniformDataType.Float);
        }
        // Programs that do not use shadowOn have no shadow code to feed, so the whole block is
        // skipped for them.
        if (program.ShadowOn >= 0)
        {
            if (program.ShadowStamp != _shadowStamp)
            {
                program.ShadowStamp = _shadowStamp;
                if (_shadow.Active)
                {
                    // Transposed because System.Numerics multiplies row vectors while the shader
                    // multiplies the matrix by a column vector.
                    Raylib.SetShaderValueMatrix(gpu, program.LightVP, Matrix4x4.Transpose(_shadow.LightViewProjection));
                    if (program.ShadowParams >= 0) Raylib.SetShaderValue(gpu, program.ShadowParams, _shadow.Params, ShaderUniformDataType.Vec4);
                    if (program.ShadowBox >= 0) Raylib.SetShaderValue(gpu, program.ShadowBox, _shadow.Box, ShaderUniformDataType.Vec4);
                    if (program.ShadowDepth >= 0) Raylib.SetShaderValue(gpu, program.ShadowDepth, _shadow.DepthPerMetre, ShaderUniformDataType.Float);
                }
            }
            // All four conditions must hold. Unlit materials are left out because shade would
            // discard the shadow result anyway.
            var on = _shadow.Active && _shadowInView && receiveShadows && !material.Unlit ? 1f : 0f;
            // Receivers and non-receivers can share a program, so the switch is checked per mesh
            // but sent only when it flips.
            if (program.LastShadowOn != on)
            {
                program.LastShadowOn = on;
                Raylib.SetShaderValue(gpu, program.ShadowOn, on, ShaderUniformDataType.Float);
            }
        }
        // This and the texture transform belong to the material, and one program serves many
        // materials, so they are sent at every draw without a stamp.
        if (program.Unlit >= 0) Raylib.SetShaderValue(gpu, program.Unlit, material.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
        // Packed as scale in xy and offset in zw. With scale 2 and offset 0.5, a coordinate of
        // 0.25 samples at 1.0.
        if (program.UvTransform >= 0)
            Raylib.SetShaderValue(gpu, program.UvTransform, new Vector4(material.TextureScale, material.TextureOffset.X, material.TextureOffset.Y), ShaderUniformDataType.Vec4);
        // Copies the struct, so setting the shader leaves the shared material's own shader alone.
        // The texture maps are not copied: what Apply writes there stays until a later draw
        // overwrites that slot.
        var rlMaterial = _material;
        rlMaterial.Shader = gpu;
        Apply(program, material, block, rlMaterial);
        // The tint reaches these shaders through _Color and the vertex colour, so raylib's own map
        // colour is held at neutral white.
        rlMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        // Raylib expects translation in the last column, while System.Numerics keeps it in the
        // last row.
        Raylib.DrawMesh(mesh.Mesh, rlMaterial, Matrix4x4.Transpose(world));
    }

    /// <summary>Uploads the material's values for a batch-drawn quad (blits) and answers the main texture.</summary>
    public Texture2D PrepareQuad(GpuProgram program, Material material)
    {
        // Stays an empty texture with id 0 if the shader has no main texture property.
        var main = default(Texture2D);
        var props = program.Engine.Properties;
        for (var i = 0; i < props.Count; i++)
        {
            // Quads have no renderer, so there is no property block to override the material.
            var value = program.Engine.Resolve(i, material, null);
            if (props[i].Kind == ShaderPropertyKind.Texture)
            {
                // Only the main texture is handed back, for the caller to draw with; other texture
                // properties are passed over and not bound here.
                if (props[i].Name == Material.MainTextureProperty) main = _textures.Get(value.Texture, props[i].Default.W > 0f);
                continue;
            }
            SetValue(program.Gpu, program.Locations[i], value);
        }
        return main;
    }

    public void Dispose()
    {
        // A program used as fallback sits under several keys. Distinct compares the objects by
        // reference, so each GPU shader is unloaded once.
        foreach (var program in _programs.Values.Distinct())
        {
            if (program.Gpu.Id != 0) Raylib.UnloadShader(program.Gpu);
        }
        // Leaves nothing for a second Dispose to unload.
        _programs.Clear();
    }

    /// <summary>
    /// The raylib material arrives by value, yet the textures written here are seen by the caller,
    /// because Maps points to the same memory. It must run before the mesh is submitted.
    /// </summary>
    private void Apply(GpuProgram program, Material material, ShaderProperties? block, Raylib_cs.Material rlMaterial)
    {
        var shader = program.Engine;
        var props = shader.Properties;
        for (var i = 0; i < props.Count; i++)
        {
            var value = shader.Resolve(i, material, block);
            var slot = shader.TextureSlots[i];
            if (slot >= 0)
            {
                var texture = value.Texture;
                // The material's texture address counts only for slot 0 and only when no texture
                // object was resolved, so a texture set directly, in the block or on the material,
                // wins over the address.
                var gpuTexture = texture is null && slot == 0 && !string.IsNullOrEmpty(material.TextureAddress)
                    ? _textures.Get(material.TextureAddress)
                    : _textures.Get(texture, props[i].Default.W > 0f);
                rlMaterial.Maps[slot].Texture = gpuTexture;
                continue;
            }
            SetValue(program.Gpu, program.Locations[i], value);
        }
    }

    /// <summary>
    /// Chooses the uniform type from the kind of the resolved value. A kind without a case, such as
    /// a texture, sends nothing.
    /// </summary>
    private static void SetValue(RlShader gpu, int location, in ShaderValue value)
    {
        // A property the GLSL does not use has location -1 and is skipped, so a shader may list
        // properties its source ignores.
        if (location < 0) return;
        switch (value.Kind)
        {
            case ShaderPropertyKind.Float:
                Raylib.SetShaderValue(gpu, location, value.Float, ShaderUniformDataType.Float);
                break;
            case ShaderPropertyKind.Int:
                Raylib.SetShaderValue(gpu, location, value.Int, ShaderUniformDataType.Int);
                break;
            case ShaderPropertyKind.Color:
            case ShaderPropertyKind.Vector:
                Raylib.SetShaderValue(gpu, location, value.Vector, ShaderUniformDataType.Vec4);
                break;
            case ShaderPropertyKind.Matrix:
                // GLSL multiplies column vectors: the transpose of the engine's row-vector matrix.
                Raylib.SetShaderValueMatrix(gpu, location, Matrix4x4.Transpose(value.Matrix));
                break;
        }
    }

    /// <summary>
    /// Skips a missing uniform, so the scene upload can pass all its vectors without checking which
    /// ones a program uses.
    /// </summary>
    private static void SetVec3(RlShader gpu, int location, Vector3 value)
    {
        if (location >= 0) Raylib.SetShaderValue(gpu, location, value, ShaderUniformDataType.Vec3);
    }
}

/// <summary>An uploaded mesh handed to <see cref="ShaderLibrary.Draw"/>.</summary>
internal readonly record struct RlMeshRef(Raylib_cs.Mesh Mesh);
