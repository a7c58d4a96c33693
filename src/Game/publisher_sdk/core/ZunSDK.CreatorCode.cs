using System.Globalization;
using Game.PublisherSdk.Core.Models;

namespace Game.PublisherSdk.Core;

/// <summary>
/// The player's content creator code: the code in force, a new one when none is in force (for this app's purchases),
/// and its removal. Each step of a read or a submission is reported to the creator-code funnel.
/// </summary>
public sealed partial class ZunSDK
{
    /// <summary>The year the creator-code service gives for "no date".</summary>
    public const int NoDateYear = 1970;

    /// <summary>The code in force, as the game sees it.</summary>
    public static void GetLastCreatorCode(ResultCallback<CreatorCodeResult>? callback)
    {
        ZunTelemetry.SendHcnSubmitProcess(ZunClientLogModels.HcnEventCode.TryGetCode);
        if (GetHcnApi() is not { } hcn)
        {
            callback.TryError(new Error(ErrorCode.NotInitialized));
            return;
        }
        hcn.GetLastCreatorCode(result =>
        {
            if (result.IsError)
                ZunTelemetry.SendHcnSubmitProcess(ZunClientLogModels.HcnEventCode.TryGetCodeFail, new Dictionary<string, object?> { ["error_code"] = ((int)result.Error!.Code).ToString(CultureInfo.InvariantCulture) });
            else ZunTelemetry.SendHcnSubmitProcess(ZunClientLogModels.HcnEventCode.TryGetCodeSuccess);
            callback.Try(ToCreatorCodeResult(result));
        });
    }

    /// <summary>Submits <paramref name="code"/> unless one is still in force (7046, nothing sent but the read).</summary>
    public static void SetCreatorCode(string code, ResultCallback<CreatorCodeResult>? callback)
    {
        ZunTelemetry.SendHcnSubmitProcess(ZunClientLogModels.HcnEventCode.TrySetCode, new Dictionary<string, object?> { ["creator_code"] = code });
        if (GetHcnApi() is not { } hcn)
        {
            callback.TryError(new Error(ErrorCode.NotInitialized));
            return;
        }
        hcn.GetLastCreatorCode(last =>
        {
            if (last.IsError)
            {
                callback.TryError(last.Error!);
                return;
            }
            // An answer without a body: no code in force.
            if (last.Value is { ExpiredAfter: > 0 })
            {
                callback.TryError(new Error(ErrorCode.HcnCodeAlreadySubmitted));
                return;
            }
            hcn.SetCreatorCode(code, [ZunUtil.ApplicationIdentifier], answer => callback.Try(ToCreatorCodeResult(answer)));
        });
    }

    /// <summary>Removes the code in force; the service's answer is passed on.</summary>
    public static void DeleteHcnCreatorCode(ResultCallback? callback)
    {
        if (GetHcnApi() is not { } hcn)
        {
            callback.TryError(new Error(ErrorCode.NotInitialized));
            return;
        }
        hcn.DeleteCreatorCode(callback);
    }

    /// <summary>
    /// The game's view of an answer: on success the code with its state and end (now plus the seconds left; an empty
    /// result without a body); on an error that carries the service's answer only its code, with the error's code; else the error.
    /// </summary>
    public static Result<CreatorCodeResult> ToCreatorCodeResult(Result<HcnResult> result)
    {
        if (result.IsError)
        {
            return result.Error!.value is HcnResult body
                ? Result<CreatorCodeResult>.CreateError(new CreatorCodeResult { Code = body.Code }, result.Error!.Code, null)
                : Result<CreatorCodeResult>.CreateError(result.Error!);
        }
        if (result.Value is not { } hcn) return Result<CreatorCodeResult>.CreateOk(new CreatorCodeResult());
        return Result<CreatorCodeResult>.CreateOk(new CreatorCodeResult
        {
            Code = hcn.Code,
            IsExpired = IsCreatorCodeExpired(hcn),
            ExpireAfter = hcn.ExpiredAfter,
            ExpireAt = Engine.Time.LocalNow.DateTime.AddSeconds(hcn.ExpiredAfter),
        });
    }

    /// <summary>
    /// In force while seconds remain; without any, expired unless the end date is the service's "no date" (1970). An end
    /// date that cannot be read counts as expired.
    /// </summary>
    public static bool IsCreatorCodeExpired(HcnResult hcn)
    {
        if (hcn.ExpiredAfter >= 1) return false;
        if (!DateTimeOffset.TryParse(hcn.ExpireAt, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at)) return true;
        return at.UtcDateTime.Year != NoDateYear;
    }
}
