using System.Globalization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>
/// One text message of the device-login socket, "KIND::code::state": the kind (a member name of
/// <see cref="AuthMsgType"/>, or a decimal number taken as it stands, so "42" is a type no flow handles; anything else
/// leaves <see cref="AuthMsgType.NONE"/>), then the code and the state when present. Further parts are ignored.
/// </summary>
public sealed class AuthWebSocketResult
{
    public AuthWebSocketResult(string wsMsg)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(wsMsg);
            var parts = wsMsg.Split("::");
            if (TryReadKind(parts[0], out var kind)) Message = kind;
            if (parts.Length >= 2) Code = parts[1];
            if (parts.Length > 2) State = parts[2];
        }
        catch (Exception e)
        {
            ZunLog.LogWarning("Error processing websocket message: " + e.Message);
        }
    }

    public AuthMsgType Message { get; } = AuthMsgType.NONE;

    public string Code { get; } = string.Empty;

    public string State { get; } = string.Empty;

    // A member's exact name, or a decimal number (a value no member has is kept as it is).
    private static bool TryReadKind(string text, out AuthMsgType kind)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
        {
            kind = (AuthMsgType)number;
            return true;
        }
        kind = AuthMsgType.NONE;
        return Array.IndexOf(Enum.GetNames<AuthMsgType>(), text) >= 0 && Enum.TryParse(text, out kind);
    }
}
