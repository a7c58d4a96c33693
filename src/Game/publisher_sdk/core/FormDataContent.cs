/*
 * Builds a multipart body in memory, which HttpRequestBuilder.WithBody takes together with its
 * matching media type. The constructor writes the first delimiter, each Add writes a part followed
 * by the next delimiter, and Get turns the last delimiter into the closing one. Call Get once,
 * after the last Add, since it writes to the same stream.
 */
using System.Text;

namespace Game.PublisherSdk.Core;

/// <summary>A multipart/form-data body under construction. Names with quotes or line breaks are refused (they would break the part headers).</summary>
public sealed class FormDataContent
{
    private readonly string boundary;
    private readonly MemoryStream _stream = new();
    private readonly StreamWriter _writer;

    public FormDataContent()
    {
        boundary = "-----------" + Guid.NewGuid().ToString("N");
        // AutoFlush pushes text through at once; file bytes go straight to _stream, so buffered
        // part headers would otherwise land after them.
        _writer = new StreamWriter(_stream, Encoding.ASCII) { NewLine = "\r\n", AutoFlush = true };
        _writer.Write("--{0}", boundary);
    }

    public string Boundary => boundary;

    public void Add(string name, string value)
    {
        CheckName(name);
        _writer.Write("\r\nContent-Disposition: form-data; name=\"{0}\"\r\n\r\n{1}", name, value);
        _writer.Write("\r\n--{0}", boundary);
    }

    public void Add(string filename, byte[] data)
    {
        CheckName(filename);
        _writer.Write("\r\nContent-Disposition: form-data; name=\"file\"; filename=\"{0}\"\r\nContent-Type: {1}\r\n\r\n", filename, "octet/stream");
        _stream.Write(data);
        _writer.Write("\r\n--{0}", boundary);
    }

    public string GetMediaType() => "multipart/form-data; boundary=" + boundary;

    /// <summary>Closes the body and gives every byte written.</summary>
    public byte[] Get()
    {
        // The body already ends in "--" plus the boundary, so two more dashes complete the end
        // marker.
        _writer.Write("--\r\n");
        return _stream.ToArray();
    }

    private static void CheckName(string name)
    {
        if (name.AsSpan().IndexOfAny('"', '\r', '\n') >= 0) throw new ArgumentException("A form-data name must hold no quote or line break.", nameof(name));
    }
}
