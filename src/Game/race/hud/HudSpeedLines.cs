using System.Numerics;
using Engine;

namespace Game.Race.Hud;

/// <summary>
/// Speed lines over the whole rectangle: thin wedges pointing from beyond the edges toward the centre, redrawn in a
/// new random spread every <see cref="FlickerInterval"/> seconds so they flicker. Stands where the HUD assets hold a
/// line effect. The geometry is rebuilt in place (no allocation once the mesh has grown). Main thread only.
/// </summary>
public sealed class HudSpeedLines : Graphic
{
    private float _elapsed;
    private uint _seed = 1;

    /// <summary>How many wedges are drawn.</summary>
    public int LineCount { get; set; } = 24;

    /// <summary>Where the wedges' tips end, as a share of the way from the centre to the edge (0: the centre, 1: the edge).</summary>
    public float InnerRadius { get; set; } = 0.6f;

    /// <summary>Width of a wedge's base in rectangle units.</summary>
    public float Thickness { get; set; } = 10f;

    /// <summary>Seconds between two spreads; the lines run in real time, unaffected by slow motion.</summary>
    public float FlickerInterval { get; set; } = 0.06f;

    /// <summary>Spreads drawn so far (tests and tools).</summary>
    public uint Spreads => _seed;

    public override void OnFrame()
    {
        _elapsed += Time.UnscaledDeltaTime;
        if (_elapsed < FlickerInterval) return;
        _elapsed = 0f;
        _seed++;
        SetVerticesDirty();
    }

    protected override void Populate(UiRect rect)
    {
        var centre = rect.Center;
        var half = new Vector2(rect.Width, rect.Height) * 0.5f;
        var color = Color;
        var tipColor = color with { A = 0f };
        for (int i = 0; i < LineCount; i++)
        {
            float angle = (i + Noise(i, 0) * 0.8f) / LineCount * MathF.Tau;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            // Radii run on the ellipse through the edge midpoints, so a line reaches as far in on every side.
            var reach = dir * half;
            var side = Vector2.Normalize(new Vector2(-reach.Y, reach.X));
            float inner = MathF.Min(0.98f, InnerRadius + Noise(i, 1) * 0.2f);
            float width = Thickness * (0.4f + Noise(i, 2) * 1.2f);
            var tip = centre + reach * inner;
            var baseMid = centre + reach * 1.5f;
            Mesh.AddTriangle(new UiVertex(tip, Vector2.Zero, tipColor), new UiVertex(baseMid + side * width, Vector2.Zero, color),
                new UiVertex(baseMid - side * width, Vector2.Zero, color));
        }
    }

    /// <summary>A repeatable value in [0, 1) for line <paramref name="line"/> of the current spread.</summary>
    private float Noise(int line, uint channel)
    {
        uint h = _seed * 0x9E3779B1u ^ (uint)line * 0x85EBCA77u ^ channel * 0xC2B2AE3Du;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return (h & 0xFFFFFF) / 16777216f;
    }
}
