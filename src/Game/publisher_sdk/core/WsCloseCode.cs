namespace Game.PublisherSdk.Core;

/// <summary>
/// Websocket close codes: the standard ones and the back end's own (4000 and up). A code the server sends is passed
/// on as its number whether or not it has a name here.
/// </summary>
public enum WsCloseCode
{
    NotSet = 0,
    Normal = 1000,
    Away = 1001,
    ProtocolError = 1002,
    UnsupportedData = 1003,
    Undefined = 1004,
    NoStatus = 1005,
    Abnormal = 1006,
    InvalidData = 1007,
    PolicyViolation = 1008,
    TooBig = 1009,
    MandatoryExtension = 1010,
    ServerError = 1011,
    ServiceRestart = 1012,
    TryAgainLater = 1013,
    BadGateway = 1014,
    TlsHandshakeFailure = 1015,
    ClosedByServer = 4000,
    TokenRevoked = 4001,
    DisconnectedByServer = 4003,
    DisconnectByMergeDeletion = 4004,
    DisconnectKeepExistingCode = 4005,
}
