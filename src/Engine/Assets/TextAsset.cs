using System.Text;

namespace Engine;

/// <summary>A text or binary asset read from the assets folder.</summary>
public sealed class TextAsset
{
    private string? _text;

    /// <summary>Wraps <paramref name="bytes"/> read under <paramref name="name"/>.</summary>
    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    /// <summary>Wraps text.</summary>
    public TextAsset(string name, string text) : this(name, Encoding.UTF8.GetBytes(text)) => _text = text;

    /// <summary>File name without its folder and extension.</summary>
    public string Name { get; }

    /// <summary>Raw bytes.</summary>
    public byte[] Bytes { get; }

    /// <summary>The bytes as UTF-8 text (a leading byte-order mark dropped).</summary>
    public string Text => _text ??= DecodeUtf8(Bytes);

    private static string DecodeUtf8(byte[] b)
    {
        var span = b.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
