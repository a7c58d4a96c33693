/*
 * Builds one log record in two steps: the constructor collects the environment, process and user
 * values, then SetLog adds the message and its level. The values are a snapshot, so a later login
 * or stage change does not reach an existing record. The DataMember names form the wire format, so
 * fields can be renamed freely but those names cannot.
 */
using System.Globalization;
using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core;

/// <summary>A record posted to the publisher's remote log.</summary>
[DataContract]
public sealed class ZunClientRemoteLog
{
    [DataMember(Name = "zunsdk-envname")] public string? EnvName;
    [DataMember(Name = "zunsdk-errorcode")] public string? ErrorCode;
    [DataMember(Name = "zunsdk-functionname")] public string? FunctionName;
    [DataMember(Name = "zunsdk-gamename")] public string? GameName;
    /// <summary>
    /// The wire name ends in "hashpid", although the value comes from ZunLog.HashId.
    /// </summary>
    [DataMember(Name = "zunsdk-hashpid")] public string? HashId;
    [DataMember(Name = "zunsdk-log")] public string? Log;
    [DataMember(Name = "zunsdk-loglevel")] public string? LogLevel;
    [DataMember(Name = "zunsdk-platformtype")] public string? PlatformType;
    [DataMember(Name = "zunsdk-processid")] public string? ProcessId;
    [DataMember(Name = "zunsdk-stacktrace")] public string? StackTrace;
    [DataMember(Name = "zunsdk-userid")] public string? UserId;
    [DataMember(Name = "zunsdk-ver")] public string? Version;

    public ZunClientRemoteLog(string? errorCode, string? functionName, string? stackTrace)
    {
        ZunConfig? config = null;
        try
        {
            // Only the three exception types listed below are tolerated; another one leaves the
            // constructor and no record is made.
            config = ZunSDK.GetConfig();
        }
        catch (Exception ex) when (ex is InvalidOperationException or IOException or ArgumentException)
        {
            // no configuration: the stage and namespace stay empty
        }
        EnvName = config?.Stage;
        ErrorCode = errorCode;
        FunctionName = functionName;
        GameName = config?.Namespace;
        HashId = ZunLog.HashId;
        Log = string.Empty;
        LogLevel = string.Empty;
        PlatformType = ZunUtil.GetOperationSystem();
        ProcessId = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        StackTrace = stackTrace;
        // Null when there is no session, so a failure before login can still be recorded.
        UserId = ZunSDK.GetSession()?.UserId;
        Version = ZunSDK.SdkVersion;
    }

    /// <summary>
    /// Replaces both values on each call, so the last call wins and a null overwrites the empty
    /// string set by the constructor.
    /// </summary>
    public void SetLog(string? log, string? logLevel)
    {
        Log = log;
        LogLevel = logLevel;
    }
}
