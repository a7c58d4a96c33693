/*
 * Converts between engine colours and the hue, saturation and value that the paint page's sliders
 * edit. The colour constructor reads a base or saved colour in, and the Color property turns the
 * edited value back for swatches, preview and packing. The fields are mutable, so the page can
 * pass one by reference to its slider handler, and equality decides whether reset and apply are
 * offered.
 */
using Engine;

namespace Game.Lobby.Garage;

public sealed partial class UIPaintPageView
{
    /// <summary>A colour as hue, saturation and value, each 0..1 (the hue a fraction of the colour circle).</summary>
    public struct HSV : IEquatable<HSV>
    {
        public float h;
        public float s;
        public float v;

        public HSV(float h, float s, float v) => (this.h, this.s, this.v) = (h, s, v);

        /// <summary>The standard conversion of an RGB colour (alpha ignored).</summary>
        public HSV(Color color)
        {
            float max = MathF.Max(color.R, MathF.Max(color.G, color.B));
            float min = MathF.Min(color.R, MathF.Min(color.G, color.B));
            float delta = max - min;
            v = max;
            // Black has max 0, so saturation is set to 0 instead of dividing by zero.
            s = max > 0f ? delta / max : 0f;
            if (delta <= 0f) h = 0f;
            else
            {
                // The largest channel picks the third of the circle, in sixths. For (1, 0, 0.5),
                // red leads: (0 - 0.5) / 1 = -0.5, over 6 is about -0.083, wrapped to 0.917.
                float hue = max == color.R ? (color.G - color.B) / delta
                    : max == color.G ? 2f + (color.B - color.R) / delta
                    : 4f + (color.R - color.G) / delta;
                hue /= 6f;
                h = hue < 0f ? hue + 1f : hue;
            }
        }

        public void Copy(float h, float s, float v) => (this.h, this.s, this.v) = (h, s, v);

        /// <summary>The colour with alpha 1; high values are not clamped.</summary>
        public readonly Color Color
        {
            get
            {
                if (s <= 0f) return new Color(v, v, v, 1f);
                float sector = (h - MathF.Floor(h)) * 6f;
                // A hue of 0.5 gives sector 3 and f 0, so full saturation and value yield (0, 1,
                // 1). The remainder catches a tiny negative hue whose fraction rounds up to 1,
                // making sector 6.
                int i = (int)MathF.Floor(sector) % 6;
                float f = sector - MathF.Floor(sector);
                float p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
                return i switch
                {
                    0 => new Color(v, t, p, 1f),
                    1 => new Color(q, v, p, 1f),
                    2 => new Color(p, v, t, 1f),
                    3 => new Color(p, q, v, 1f),
                    4 => new Color(t, p, v, 1f),
                    _ => new Color(v, p, q, 1f),
                };
            }
        }

        public readonly Color32 Color32 => (Color32)Color;

        /// <summary>
        /// No nonzero difference is below float.Epsilon, so this is exact equality, and NaN equals
        /// nothing.
        /// </summary>
        public readonly bool Equals(HSV other) =>
            MathF.Abs(h - other.h) < float.Epsilon && MathF.Abs(s - other.s) < float.Epsilon && MathF.Abs(v - other.v) < float.Epsilon;

        public override readonly bool Equals(object? obj) => obj is HSV other && Equals(other);

        public override readonly int GetHashCode() => HashCode.Combine(h, s, v);

        public static bool operator ==(HSV a, HSV b) => a.Equals(b);

        public static bool operator !=(HSV a, HSV b) => !a.Equals(b);

        public override readonly string ToString() => $"HSV({h:0.###}, {s:0.###}, {v:0.###})";
    }
}
