namespace Game.Tests.Protocol;

/// <summary>Hexadecimal byte strings as the wire tables write them ("01 05 00").</summary>
internal static class Hex
{
    public static byte[] Parse(string text) => Convert.FromHexString(text.Replace(" ", "", StringComparison.Ordinal));

    public static string Format(ReadOnlySpan<byte> bytes) => Convert.ToHexString(bytes).Chunk(2).Aggregate(
        new System.Text.StringBuilder(), (sb, pair) => (sb.Length > 0 ? sb.Append(' ') : sb).Append(pair)).ToString();
}
