namespace LocalServer.Lobby.Account;

/// <summary>What other players see of an account without its holdings: name, profile image, friend-request setting.</summary>
public sealed record AccountSummary(long AccountSN, string Nickname, int ProfileImg, bool FriendReject);
