/*
 * Names the message kinds AuthWebSocketResult reads from socket text by exact member name or
 * decimal number, so renaming or renumbering a member changes parsing.
 */
namespace Game.PublisherSdk.Core.Models;

/// <summary>The kinds of device-login socket messages.</summary>
public enum AuthMsgType
{
    NONE = 0,
    MSG_PING = 1,
    MSG_PONG = 2,
    MSG_DEVICE_AUTH_GRANT_COMPLETE = 3,
    MSG_DEVICE_AUTH_GRANT_USER_CODE_CONSUMED = 4,
    MSG_DEVICE_AUTH_HAS_ISSUE = 5,
    MSG_USER_STATUS_CHECK_STARTED = 6,
    MSG_USER_STATUS_HAS_ISSUE = 7,
    MSG_USER_STATUS_RESOLVED = 8,
}
