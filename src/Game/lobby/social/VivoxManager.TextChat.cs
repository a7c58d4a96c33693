using System.Globalization;
using System.Text;
using Engine;
using Game.ClientState;
using Game.Core;

namespace Game.Lobby.Social;

public static partial class VivoxManager
{
    /// <summary>Marks a microphone state message on the race channel.</summary>
    public const string MICON_PREFIX = "roster_mic_on";

    /// <summary>The messages each channel keeps.</summary>
    public const int MAX_MESSAGE_COUNT = 50;

    /// <summary>The byte budget of a sent text (UTF-8).</summary>
    public const int MaxTextBytes = 200;

    /// <summary>The own profile picture number as 8 digits, then a space, then the text cut to 200 UTF-8 bytes.</summary>
    public static string FormatChannelText(string text) =>
        ProfilePrefix() + " " + TruncateByByteSize(text, MaxTextBytes, Encoding.UTF8);

    private static string ProfilePrefix() => UserData.Instance.UserInfo.ProfileImgSN.ToString("D8", CultureInfo.InvariantCulture);

    /// <summary>Sends the formatted text on the recorded channel of that type (not awaited); nothing when not connected or not joined.</summary>
    public static void SendTextMessage(ChatChannelType channelType, string text)
    {
        if (!CheckState(true) || !S.Channels.TryGetValue(channelType, out var info)) return;
        S.Client!.SendChannelMessageAsync(info.ChannelName, FormatChannelText(text ?? string.Empty)).Forget();
    }

    /// <summary>Tells the race channel whether the microphone is on.</summary>
    public static void SendMicOnMessage(bool isOn) => SendTextMessage(ChatChannelType.RaceAll, MICON_PREFIX + "&" + (isOn ? "1" : "0"));

    /// <summary>
    /// The input when it encodes to at most <paramref name="maxBytes"/>; else its longest start whose 16-bit units,
    /// each measured alone (a surrogate half as 3 bytes), fit, with "..." after it. A cut that would fall between the
    /// two halves of a surrogate pair drops the pair's first half too, so no half of a character goes out. Empty for an
    /// empty input or a budget below 1.
    /// </summary>
    public static string TruncateByByteSize(string input, int maxBytes, Encoding encoding)
    {
        if (maxBytes < 1 || string.IsNullOrEmpty(input)) return string.Empty;
        if (encoding.GetByteCount(input) <= maxBytes) return input;
        int total = 0, end = 0;
        while (end < input.Length)
        {
            int bytes = char.IsSurrogate(input[end]) ? 3 : encoding.GetByteCount(input.AsSpan(end, 1));
            if (total + bytes > maxBytes) break;
            total += bytes;
            end++;
        }
        if (end > 0 && end < input.Length && char.IsHighSurrogate(input[end - 1]) && char.IsLowSurrogate(input[end])) end--;
        return string.Concat(input.AsSpan(0, end), "...");
    }

    public static void RegisterMessageCallback(ChatChannelType channelType, Action<VivoxMessage> callback)
    {
        if (S.Channels.TryGetValue(channelType, out var info)) info.MsgCallback += callback;
    }

    public static void ReleaseMessageCallback(ChatChannelType channelType, Action<VivoxMessage> callback)
    {
        if (S.Channels.TryGetValue(channelType, out var info)) info.MsgCallback -= callback;
    }

    public static void SetMessageCallback(ChatChannelType channelType, Action<VivoxMessage>? callback)
    {
        if (S.Channels.TryGetValue(channelType, out var info)) info.MsgCallback = callback;
    }

    public static void RegisterNewMessageCallback(Action<TextChatType> callback) => S.NewMessageCallback += callback;

    public static void ReleaseNewMessageCallback(Action<TextChatType> callback) => S.NewMessageCallback -= callback;

    public static void RegisterMicStateCallback(Action<long, int> callback) => S.ChangeMicStateCallback += callback;

    public static void ReleaseMicStateCallback(Action<long, int> callback) => S.ChangeMicStateCallback -= callback;

    public static void ReadAllMessages(ChatChannelType channelType)
    {
        if (S.Channels.TryGetValue(channelType, out var info)) info.HasNewMessage = false;
    }

    public static bool HasNewMessage(ChatChannelType channelType) => S.Channels.TryGetValue(channelType, out var info) && info.HasNewMessage;

    /// <summary>The chat a message belongs to: Friends for another player's direct message, else by its channel's type.</summary>
    public static TextChatType GetTextChatType(VivoxMessage message)
    {
        if (message.IsDirect) return message.FromSelf ? TextChatType.None : TextChatType.Friends;
        return GetChannelInfo(message.ChannelName) is { } info ? ToTextChatType(info.ChannelType) : TextChatType.None;
    }

    public static TextChatType ToTextChatType(ChatChannelType channelType) => channelType switch
    {
        ChatChannelType.Party => TextChatType.Party,
        ChatChannelType.RaceAll => TextChatType.GameRoom,
        ChatChannelType.RaceTeam => TextChatType.Team,
        ChatChannelType.World => TextChatType.Lobby,
        _ => TextChatType.None,
    };

    private static void OnChannelMessageReceived(VivoxMessage message)
    {
        if (GetChannelInfo(message.ChannelName) is not { } info) return;
        if (message.MessageText.Contains(MICON_PREFIX, StringComparison.Ordinal))
        {
            ProcMicOnMessage(message);
            return;
        }
        info.Messages.Add(message);
        info.HasNewMessage = true;
        if (info.Messages.Count > MAX_MESSAGE_COUNT) info.Messages.RemoveAt(0);
        info.MsgCallback?.Invoke(message);
        var type = ToTextChatType(info.ChannelType);
        if (type != TextChatType.None) S.NewMessageCallback?.Invoke(type);
    }

    /// <summary>
    /// A microphone state message: the sender's account number, and the state after the "&amp;" (a text with no "&amp;" is
    /// ignored). A sender or state that is not a number is dropped with a log line.
    /// </summary>
    private static void ProcMicOnMessage(VivoxMessage message)
    {
        var parts = message.MessageText.Split('&');
        if (parts.Length < 2) return;
        if (!long.TryParse(message.SenderPlayerId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var sender)
            || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var state))
        {
            Debug.LogWarning("[Voice] A microphone state message whose sender or state is not a number was dropped.");
            return;
        }
        S.ChangeMicStateCallback?.Invoke(sender, state);
    }
}
