namespace Game.ClientState;

/// <summary>The profile images the player has unlocked, by item serial. Main thread only.</summary>
public sealed class UserProfileImage
{
    private readonly HashSet<int> _unlocked = [];

    public IReadOnlyCollection<int> Unlocked => _unlocked;

    /// <summary>Rebuilds the list from the account's record: the selected image counts as unlocked.</summary>
    public void ConvertData(Protocol.Data.UserInfo userInfo)
    {
        _unlocked.Clear();
        if (userInfo.ProfileImgSN != 0) _unlocked.Add(userInfo.ProfileImgSN);
    }

    public void AddProfileImage(int itemSN) => _unlocked.Add(itemSN);

    public bool Has(int itemSN) => _unlocked.Contains(itemSN);
}
