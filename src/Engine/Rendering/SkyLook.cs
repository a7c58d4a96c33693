using System.Numerics;

namespace Engine;

/// <summary>
/// What a procedural sky looks like: a gradient from <see cref="Top"/> down to <see cref="Horizon"/> and on to
/// <see cref="Ground"/> below it, a sun or moon disc towards <see cref="SunDirection"/>, and a field of stars whose
/// brightness is <see cref="Stars"/> (0: none). Read from and written to a material of the <see cref="Shader.Skybox"/>
/// shader, which is what <see cref="RenderSettings.Skybox"/> holds for a sky drawn by the engine.
/// </summary>
public readonly record struct SkyLook(Color Top, Color Horizon, Color Ground, Vector3 SunDirection, Color SunColor, float SunSize, float Stars)
{
    public const string TopProperty = "_SkyTopColor";
    public const string HorizonProperty = "_SkyHorizonColor";
    public const string GroundProperty = "_SkyGroundColor";
    public const string SunDirectionProperty = "_SunDirection";
    public const string SunColorProperty = "_SunColor";
    public const string SunSizeProperty = "_SunSize";
    public const string StarsProperty = "_StarBrightness";

    /// <summary>The look a sky material holds; false for no material or one of another shader.</summary>
    public static bool TryRead(Material? material, out SkyLook look)
    {
        look = default;
        if (material is null || material.ShaderName != Shader.Skybox) return false;
        look = new SkyLook(
            material.GetColor(TopProperty),
            material.GetColor(HorizonProperty),
            material.GetColor(GroundProperty),
            AsDirection(material.GetVector(SunDirectionProperty)),
            material.GetColor(SunColorProperty),
            Math.Max(0f, material.GetFloat(SunSizeProperty)),
            Math.Clamp(material.GetFloat(StarsProperty), 0f, 1f));
        return true;
    }

    /// <summary>A sky material holding this look.</summary>
    public Material ToMaterial(string name = "Sky")
    {
        var material = new Material(Shader.Skybox, name);
        material.SetColor(TopProperty, Top);
        material.SetColor(HorizonProperty, Horizon);
        material.SetColor(GroundProperty, Ground);
        material.SetVector(SunDirectionProperty, new Vector4(SunDirection, 0f));
        material.SetColor(SunColorProperty, SunColor);
        material.SetFloat(SunSizeProperty, SunSize);
        material.SetFloat(StarsProperty, Stars);
        return material;
    }

    /// <summary>
    /// The gradient's colour seen looking along <paramref name="direction"/> (any length): the horizon colour at the
    /// horizon, blending to the top colour straight up (quickly at first, as a real sky pales only near the horizon)
    /// and to the ground colour a little below it. The sun's glow warms the sky around it.
    /// </summary>
    public Color ColorAt(Vector3 direction)
    {
        var d = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitY;
        Color sky = d.Y >= 0f
            ? Color.Lerp(Horizon, Top, MathF.Pow(d.Y, 0.45f))
            : Color.Lerp(Horizon, Ground, Math.Clamp(-d.Y * 6f, 0f, 1f));
        if (SunSize > 0f && SunDirection != Vector3.Zero)
        {
            var toSun = Math.Max(0f, Vector3.Dot(d, SunDirection));
            var glow = MathF.Pow(toSun, 24f) * 0.35f * SunColor.A;
            sky = Color.Lerp(sky, SunColor with { A = 1f }, glow);
        }

        return sky with { A = 1f };
    }

    private static Vector3 AsDirection(Vector4 v)
    {
        var d = new Vector3(v.X, v.Y, v.Z);
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Zero;
    }
}
