namespace Game.ClientState;

/// <summary>The player's invitations; the social model fills it in.</summary>
public sealed class UserInvite
{
}
