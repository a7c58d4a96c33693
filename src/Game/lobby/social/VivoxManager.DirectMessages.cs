using System.Globalization;
using System.Text;
using Engine;
using Game.ClientState;
using Game.Core;
using Game.Net;

namespace Game.Lobby.Social;

public static partial class VivoxManager
{
    /// <summary>The history fetched per friend at login.</summary>
    public const int HistoryCount = 20;

    private static DateTime ServerUtcNow() => NetworkManager.Instance?.GetServerUtcNow() ?? DateTime.UtcNow;

    /// <summary>
    /// Sends a direct text (the 8-digit picture number, a space, the text cut to 200 UTF-8 bytes) and appends the local
    /// copy to that player's conversation; null and nothing sent while not logged in.
    /// </summary>
    public static VvDirectMessage? SendDirectMessage(long playerId, string text)
    {
        if (!IsLogIn) return null;
        var prefix = ProfilePrefix();
        var cut = TruncateByByteSize(text ?? string.Empty, MaxTextBytes, Encoding.UTF8);
        var copy = new VvDirectMessage(prefix + cut, UserData.Instance.NickName, ServerUtcNow());
        S.Client!.SendDirectMessageAsync(playerId.ToString(CultureInfo.InvariantCulture), prefix + " " + cut).Forget();
        Append(playerId, copy);
        return copy;
    }

    public static void RegisterDirectMessageCallback(Action<VvDirectMessage> callback) => S.DmCallback += callback;

    public static void ReleaseDirectMessageCallback(Action<VvDirectMessage> callback) => S.DmCallback -= callback;

    public static List<VvDirectMessage>? GetDirectMessages(long playerId) => S.Dm.GetValueOrDefault(playerId);

    public static bool CheckDirectMessage(long playerId) => S.Dm.ContainsKey(playerId);

    internal static void MarkRead(VivoxMessage message) => S.Client?.MarkReadAsync(message, ServerUtcNow()).Forget();

    private static void OnDirectMessageReceived(VivoxMessage message)
    {
        if (!long.TryParse(message.SenderPlayerId, NumberStyles.None, CultureInfo.InvariantCulture, out var sender))
        {
            Debug.LogWarning("[Voice] A direct message whose sender is not a number was dropped.");
            return;
        }
        var entry = new VvDirectMessage(message);
        Append(sender, entry);
        S.DmCallback?.Invoke(entry);
        S.NewMessageCallback?.Invoke(TextChatType.Friends);
    }

    private static void Append(long playerId, VvDirectMessage entry) => GetOrCreate(playerId).Add(entry);

    private static List<VvDirectMessage> GetOrCreate(long playerId)
    {
        if (!S.Dm.TryGetValue(playerId, out var list)) S.Dm[playerId] = list = [];
        return list;
    }

    /// <summary>Empties every conversation in place, forgets them, and starts each friend's history fetch (not awaited).</summary>
    public static Task LoadAllDirectMessagesAsync()
    {
        foreach (var list in S.Dm.Values) list.Clear();
        S.Dm.Clear();
        foreach (var friend in UserData.Instance.Friend.Friends) FetchDMHistoryAsync(friend.UserProfile.AccountSN).Forget();
        return Task.CompletedTask;
    }

    /// <summary>
    /// Loads one player's recent history (nothing when a conversation exists); entries that arrived live meanwhile are
    /// kept after the history, without the ones the history already holds. The loaded history counts as read.
    /// </summary>
    public static async Task FetchDMHistoryAsync(long playerId)
    {
        if (S.Dm.ContainsKey(playerId) || S.Client is not { } client) return;
        var history = await client.GetDirectMessageHistoryAsync(playerId.ToString(CultureInfo.InvariantCulture), HistoryCount);
        if (!ReferenceEquals(client, S.Client)) return;
        var list = new List<VvDirectMessage>(history.Count);
        foreach (var message in history) list.Add(new VvDirectMessage(message));
        if (S.Dm.TryGetValue(playerId, out var live))
        {
            foreach (var entry in live)
                if (entry.Message is null || !history.Contains(entry.Message)) list.Add(entry);
            live.Clear();
            live.AddRange(list);
        }
        else
        {
            var created = GetOrCreate(playerId);
            created.AddRange(list);
        }
        ReadDirectMessage(playerId);
    }

    /// <summary>Marks read from the newest entry back, skipping own entries, up to the first one already read.</summary>
    public static void ReadDirectMessage(long playerId)
    {
        if (!S.Dm.TryGetValue(playerId, out var list)) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var entry = list[i];
            if (entry.IsMine()) continue;
            if (entry.Message is null || entry.IsRead) break;
            entry.Read();
        }
    }

    /// <summary>Whether the newest entry of the other player is unread.</summary>
    public static bool HasNewDirectMessage(long playerId)
    {
        if (!S.Dm.TryGetValue(playerId, out var list)) return false;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var entry = list[i];
            if (entry.IsMine()) continue;
            return entry.Message is { IsRead: false };
        }
        return false;
    }

    /// <summary>Whether any friend's conversation has an unread newest entry (strangers are not asked).</summary>
    public static bool HasNewDirectMessage()
    {
        foreach (var friend in UserData.Instance.Friend.Friends)
            if (HasNewDirectMessage(friend.UserProfile.AccountSN)) return true;
        return false;
    }
}
