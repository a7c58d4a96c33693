using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Game.Protocol.Data;

/// <summary>Where the data tables of the current revision are (answer of the table-version call).</summary>
public sealed class DataVersionInfo
{
    /// <summary>Revision of the data tables; not used by the client.</summary>
    public int DataRevision { get; set; }

    /// <summary>Path of the table files on the content network.</summary>
    public string DataPath { get; set; } = string.Empty;

    /// <summary>Address of the content network, without scheme.</summary>
    public string CDNEndpoint { get; set; } = string.Empty;

    /// <summary>The download address of the table files: "https://" + endpoint + "/" + path + "/".</summary>
    public string GetDownloadAddress() => "https://" + CDNEndpoint + "/" + DataPath + "/";
}

/// <summary>The answer of the login call.</summary>
public sealed class LoginData
{
    /// <summary>0 accepts the login; every other value is a refusal.</summary>
    public ResponseCode ResponseCode { get; set; }

    /// <summary>Host of the lobby server.</summary>
    public string Domain { get; set; } = string.Empty;

    public int Port { get; set; }

    /// <summary>The access token, sent unchanged in the lobby connection request. Never log it.</summary>
    public string JwtToken { get; set; } = string.Empty;

    /// <summary>The private key of the message body cipher; kept in memory only. Never log it.</summary>
    public string PrivateKey { get; set; } = string.Empty;

    /// <summary>Keeps the secrets out of logs.</summary>
    public override string ToString() => $"LoginData({ResponseCode}, {Domain}:{Port})";
}

/// <summary>The answer of the voice token call.</summary>
public sealed class VivoxToken
{
    public bool IsSuccess { get; set; }

    /// <summary>Handed unchanged to the voice chat client. Never log it.</summary>
    public string Token { get; set; } = string.Empty;

    public override string ToString() => $"VivoxToken({IsSuccess})";
}

/// <summary>Reads the JSON answers of the web API: names match without regard to case, unknown members are ignored.</summary>
public static class WebApiJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.Strict,
    };

    /// <summary>Parses one answer; false (with a reason) for a body that is not a JSON object of that shape.</summary>
    public static bool TryParse<T>(string? json, [NotNullWhen(true)] out T? value, out string? error)
        where T : class
    {
        value = null;
        error = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "The answer body is empty.";
            return false;
        }
        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options);
            if (value is null) error = "The answer body is null.";
            return value is not null;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Reads the bare JSON number of a failed call as a response code.</summary>
    public static bool TryParseResponseCode(string? json, out ResponseCode code)
    {
        code = default;
        if (json is null || !int.TryParse(json.Trim(), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var number))
            return false;
        code = (ResponseCode)number;
        return true;
    }
}

/// <summary>Client-side helpers over race participant records.</summary>
public static class Var_Client
{
    /// <summary>
    /// Copies the identity of participant <paramref name="b"/> into <paramref name="a"/>: account, index, name, rival
    /// rows, vehicle and driver serials, team, player type and maximum HP. Nothing else of <paramref name="a"/> changes.
    /// </summary>
    public static void Copy(BattleUserInfo a, BattleUserInfo b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        a.No = b.No;
        a.UserIndex = b.UserIndex;
        a.NickName = b.NickName;
        a.AILevelSN = b.AILevelSN;
        a.AIStatSN = b.AIStatSN;
        a.VehicleInfo.SerialNo = b.VehicleInfo.SerialNo;
        a.DriverInfo.SerialNo = b.DriverInfo.SerialNo;
        a.TeamType = b.TeamType;
        a.PlayerType = b.PlayerType;
        a.MaxHP = b.MaxHP;
    }
}
