using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// The frames of the loopback voice protocol: a 4-byte big-endian length, then that many bytes of one UTF-8 JSON
/// object whose "op" names the operation or event. Requests carry an "id" that their answer ("ok" or "error")
/// repeats; events carry none. A frame above <see cref="MaxFrameBytes"/>, a body that is not a JSON object or one
/// without an "op" is refused with <see cref="InvalidDataException"/>.
/// </summary>
public static class VoiceFrames
{
    public const int MaxFrameBytes = 256 * 1024;

    public static async Task WriteAsync(Stream stream, JsonObject frame, CancellationToken cancel = default)
    {
        await stream.WriteAsync(Encode(frame), cancel).ConfigureAwait(false);
        await stream.FlushAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>The bytes of one frame: its length, then its JSON text.</summary>
    public static byte[] Encode(JsonObject frame)
    {
        var body = Encoding.UTF8.GetBytes(frame.ToJsonString());
        if (body.Length > MaxFrameBytes) throw new InvalidDataException($"A voice frame of {body.Length} bytes is too long.");
        var buffer = new byte[4 + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(buffer, body.Length);
        body.CopyTo(buffer, 4);
        return buffer;
    }

    /// <summary>The next frame; null at the end of the stream.</summary>
    public static async Task<JsonObject?> ReadAsync(Stream stream, CancellationToken cancel = default)
    {
        var head = new byte[4];
        if (!await FillAsync(stream, head, cancel).ConfigureAwait(false)) return null;
        int length = BinaryPrimitives.ReadInt32BigEndian(head);
        if (length <= 0 || length > MaxFrameBytes) throw new InvalidDataException($"A voice frame announced {length} bytes.");
        var body = new byte[length];
        if (!await FillAsync(stream, body, cancel).ConfigureAwait(false)) throw new InvalidDataException("A voice frame ended early.");
        JsonNode? node;
        try { node = JsonNode.Parse(body); }
        catch (JsonException e) { throw new InvalidDataException("A voice frame is not JSON: " + e.Message, e); }
        if (node is not JsonObject frame || Op(frame).Length == 0) throw new InvalidDataException("A voice frame is not an object with an op.");
        return frame;
    }

    public static string Op(JsonObject frame) => Text(frame, "op");

    public static string Text(JsonObject frame, string name) =>
        frame[name] is JsonValue v && v.TryGetValue<string>(out var s) ? s : string.Empty;

    public static long Number(JsonObject frame, string name) =>
        frame[name] is JsonValue v && v.TryGetValue<long>(out var n) ? n : 0;

    public static bool Flag(JsonObject frame, string name) =>
        frame[name] is JsonValue v && v.TryGetValue<bool>(out var b) && b;

    /// <summary>A message as a frame's fields.</summary>
    public static JsonObject Message(VivoxMessage m) => new()
    {
        ["channel"] = m.ChannelName,
        ["from"] = m.SenderPlayerId,
        ["fromName"] = m.SenderDisplayName,
        ["to"] = m.RecipientPlayerId,
        ["text"] = m.MessageText,
        ["self"] = m.FromSelf,
        ["time"] = m.ReceivedTime.ToUniversalTime().Ticks,
        ["read"] = m.IsRead,
    };

    public static VivoxMessage Message(JsonObject o) => new()
    {
        ChannelName = Text(o, "channel"),
        SenderPlayerId = Text(o, "from"),
        SenderDisplayName = Text(o, "fromName"),
        RecipientPlayerId = Text(o, "to"),
        MessageText = Text(o, "text"),
        FromSelf = Flag(o, "self"),
        ReceivedTime = new DateTime(Math.Clamp(Number(o, "time"), 0, DateTime.MaxValue.Ticks), DateTimeKind.Utc),
        IsRead = Flag(o, "read"),
    };

    private static async Task<bool> FillAsync(Stream stream, byte[] buffer, CancellationToken cancel)
    {
        int at = 0;
        while (at < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(at), cancel).ConfigureAwait(false);
            if (n == 0)
            {
                if (at == 0) return false;
                throw new EndOfStreamException("The voice connection closed inside a frame.");
            }
            at += n;
        }
        return true;
    }
}
