/*
 * Wraps a content type name in an immutable object whose ToString returns the exact constructor
 * text. The shared constants carry a charset parameter, so their text does not equal a bare
 * "application/json".
 */
namespace Game.PublisherSdk.Core;

/// <summary>A content type name.</summary>
public sealed class MediaType
{
    public static readonly MediaType ApplicationForm = new("application/x-www-form-urlencoded; charset=utf-8");
    public static readonly MediaType ApplicationJson = new("application/json; charset=utf-8");
    public static readonly MediaType TextPlain = new("text/plain; charset=utf-8");
    public static readonly MediaType ApplicationOctetStream = new("application/octet-stream; charset=utf-8");

    private readonly string _name;

    public MediaType(string name) => _name = name;

    public override string ToString() => _name;
}
