using Game.PublisherSdk.Core.Models;

namespace Game.PublisherSdk.Core;

/// <summary>The choice of the main game user screen: the access token of the answer that listed the users, the chosen user and its role.</summary>
public sealed class SelectMainGameUserIdParam
{
    public string accessToken = string.Empty;
    public string userId = string.Empty;
    public MultipleGameUserInfo? userInfo;
    public bool isMain;
}
