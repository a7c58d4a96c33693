using Game.ClientState;

namespace Game.UI;

/// <summary>
/// The picture a chat message shows. The serial at the head of a message is the sender's own claim and only a display
/// hint: a sender known to this client as a friend or a party member (by display name) shows the picture of the profile
/// the servers gave for them; anyone else shows the claimed picture, which selects nothing but an icon.
/// </summary>
public static class ChatProfilePicture
{
    public static int Resolve(string? senderName, bool fromSelf, int claimed)
    {
        if (fromSelf || string.IsNullOrEmpty(senderName)) return claimed;
        foreach (var friend in UserData.Instance.Friend.Friends)
        {
            var profile = friend.UserProfile;
            if (string.Equals(profile.Nickname, senderName, StringComparison.Ordinal)) return profile.ProfileImgSN;
        }
        foreach (var member in ContentsInstanceDataManager.Party.Members)
        {
            var profile = member.Profile;
            if (string.Equals(profile.Nickname, senderName, StringComparison.Ordinal)) return profile.ProfileImgSN;
        }
        return claimed;
    }
}
