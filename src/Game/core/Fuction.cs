using System.Numerics;

namespace Game.Core;

/// <summary>Small shared functions: language codes and a tolerant vector comparer.</summary>
public static class Fuction
{
    private static readonly string[] LanguageCodes =
    [
        "cf", "ae", "eu", "be", "bg", "ca", "zh", "cs", "da", "nl",
        "en", "et", "fo", "fi", "fr", "de", "el", "he", "hu", "is",
        "id", "it", "ja", "ko", "lv", "lt", "no", "pl", "pt", "ro",
        "ru", "sr", "sk", "sl", "es", "sv", "th", "tr", "uk", "vi",
    ];

    /// <summary>Two-letter code of a system-language number; "en" for every number without one.</summary>
    public static string GetLocalCode(int lang_) =>
        lang_ >= 0 && lang_ < LanguageCodes.Length ? LanguageCodes[lang_] : "en";

    /// <summary>Equality of vectors within 0.001 per component, for hashed containers.</summary>
    public sealed class Vector3Compare : IEqualityComparer<Vector3>
    {
        private const float Tolerance = 0.001f;

        public bool Equals(Vector3 a, Vector3 b) =>
            !(MathF.Abs(a.X - b.X) > Tolerance || MathF.Abs(a.Y - b.Y) > Tolerance || MathF.Abs(a.Z - b.Z) > Tolerance);

        public int GetHashCode(Vector3 obj) =>
            Hash(obj.X) ^ (Hash(obj.Y) << 2) ^ (Hash(obj.Z) >> 2);

        private static int Hash(float component)
        {
            double rounded = Math.Round((double)component, 3, MidpointRounding.ToEven);
            long bits = BitConverter.DoubleToInt64Bits(rounded);
            if (((-bits) & 0x7FF0000000000000L) == 0) bits &= 0x7FF0000000000000L;
            return unchecked((int)bits ^ (int)(bits >> 32));
        }
    }
}
