namespace Game.Protocol;

/// <summary>Errors the client raises itself and shows in its error popups; the values ending in 00 name an area.</summary>
public enum ClientErrorCode
{
    SUCCESS = 0,
    UNDEFINED_ERROR = 1,
    DATATABLE = 100,
    DATATABLE_VERIFICATION_FAILED = 101,
    DATATABLE_FORBIDDEN = 102,
    DATATABLE_DOWNLOAD_ERROR = 103,
    SERVER = 200,
    SERVER_CONNECTION_FAILED = 201,
    SERVER_DUPLICATE_CONNECTION = 202,
    SERVER_SHOUT_DOWN = 203,
    SERVER_INVLID_AUTHKEY = 204,
    RACE = 300,
    RACE_EXCEPTION = 301,
    RACE_KICK_OUT = 302,
    RACE_INVALID_ROOM_ID = 303,
    RACE_LEFT_ALL_USER = 304,
    ASSET = 400,
    ASSET_CATALOG = 401,
    ASSET_DOWNLOAD_SIZE = 402,
    ASSET_DOWNLOAD = 403,
    ZUN = 500,
    ZUN_LOGIN_FAILURE = 501,
}
