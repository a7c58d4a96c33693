namespace Game.ClientState;

/// <summary>The player's friends model: until the social model lands, only the friend-request refusal flag.</summary>
public sealed class UserFriend
{
    /// <summary>Whether the player refuses friend requests; set from the lobby connection answer.</summary>
    public bool rejectRequsting { get; set; }

    internal void Reset() => rejectRequsting = false;
}
