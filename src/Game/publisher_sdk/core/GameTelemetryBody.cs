using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game.PublisherSdk.Core;

/// <summary>A game log: the event the game reports, with the player's publisher account and user ids.</summary>
public sealed class GameTelemetryBody : TelemetryBody
{
    public string? HalvaneId;
    public string? AccountId;

    internal override string BacklogTag => TelemetryBacklog.GameBodyTag;

    /// <summary>A new game record from the configuration and the session (the facade sets the name and payload).</summary>
    public static GameTelemetryBody CreateDefault()
    {
        var config = ZunSDK.PeekConfig();
        var session = ZunSDK.GetSession();
        return new GameTelemetryBody
        {
            Env = config?.Stage ?? string.Empty,
            Namespace = config?.Namespace ?? string.Empty,
            EventAt = ZunUtil.GetCurrentTimeInISO8601(),
            HalvaneId = session?.HalvaneId ?? string.Empty,
            AccountId = session?.UserId ?? string.Empty,
            QueueTime = "0",
        };
    }

    protected override void WriteOwnMembers(Utf8JsonWriter writer)
    {
        WriteString(writer, "halvane_id", HalvaneId);
        WriteString(writer, "account_id", AccountId);
    }

    internal override bool ReadOwnMember(string key, JsonNode? value)
    {
        switch (key)
        {
            case "halvane_id": HalvaneId = ReadString(value); return true;
            case "account_id": AccountId = ReadString(value); return true;
            default: return false;
        }
    }
}
