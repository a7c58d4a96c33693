namespace Game.PublisherSdk.Core;

/// <summary>The kind of a lobby notification frame, written and read by name.</summary>
public enum MessageType
{
    unknown = 0,

    /// <summary>Server to client: the session id (<see cref="LobbySessionId"/>).</summary>
    connectNotif = 1,

    /// <summary>Server to client: <see cref="DisconnectNotify"/>.</summary>
    disconnectNotif = 2,

    /// <summary>Server to client: <see cref="Notification"/>.</summary>
    messageNotif = 3,

    /// <summary>Client to server: a new access token (<see cref="RefreshAccessTokenRequest"/>); answered by id.</summary>
    refreshTokenRequest = 4,

    /// <summary>Server to client: <see cref="DisconnectNotify"/>.</summary>
    accountDeletionNotif = 5,

    /// <summary>Server to client: <see cref="DisconnectNotify"/>.</summary>
    disconnectByDuplicatedLoggedInNotif = 6,

    /// <summary>Server to client: <see cref="RefreshSurvey"/>.</summary>
    surveyRefreshNotif = 7,
}
