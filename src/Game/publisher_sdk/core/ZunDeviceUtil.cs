using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Game.PublisherSdk.Core;

/// <summary>The device's hardware record, read from the publisher's phone library.</summary>
public static class ZunDeviceUtil
{
    /// <summary>
    /// The device's hardware record. The memory figures come from the library's "AvailMem" and "TotalMem" (a missing
    /// one gives 0). A library that fails or answers text that is not a JSON object gives an empty record and a
    /// warning, so that start-up goes on.
    /// </summary>
    public static AndroidHardware GetHardwareInfo()
    {
        string? text = null;
        try
        {
            text = ZunNativeUtil.Library?.GetDeviceHardwareInfo();
            if (JsonNode.Parse(text ?? string.Empty) is not JsonObject json)
                throw new JsonException("the answer is not a JSON object");
            return new AndroidHardware
            {
                Model = Text(json, "model"),
                Manufacture = Text(json, "manufacture"),
                Brand = Text(json, "brand"),
                Board = Text(json, "board"),
                Hardware = Text(json, "hardware"),
                AvailMem = Number(json, "AvailMem"),
                TotlaMem = Number(json, "TotalMem"),
            };
        }
        catch (Exception e)
        {
            // The library is outside the game: whatever it throws or answers, start-up goes on.
            Log.Warning($"[ZUN] The device hardware information cannot be read ({e.Message}); an empty record is sent.");
            return new AndroidHardware();
        }
    }

    /// <summary>True when the token exists and its text is not empty.</summary>
    public static bool IsValidJToken(JsonNode? token) => token is not null && !string.IsNullOrEmpty(token.ToString());

    private static string Text(JsonObject json, string key) =>
        json[key] is { } node && IsValidJToken(node) ? node.ToString() : string.Empty;

    /// <summary>The member as an integer; a numeric text is converted, a missing member gives 0.</summary>
    private static long Number(JsonObject json, string key)
    {
        if (json[key] is not JsonValue value)
            return 0;
        if (value.TryGetValue<long>(out var number))
            return number;
        if (value.TryGetValue<double>(out var real))
            return checked((long)real);
        return long.Parse(value.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture);
    }
}
