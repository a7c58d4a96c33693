using Game.PublisherSdk.Core.Models;

namespace Game.PublisherSdk.Core;

/// <summary>The remote-configuration service: the app-version check, the SDK's remote settings and public configuration entries.</summary>
public sealed class DcsApi : ZunApi
{
    public const string GetAppVersionUrl = "/v1/public/namespaces/{namespace}/app-store-infos/{appStoreType}/app-version-infos/{version}";
    public const string GetSDKConfigUrl = "/v1/public/namespaces/zun/configs/{key}";
    public const string GetPublicDCSUrl = "/v1/public/namespaces/{namespace}/configs/{key}";

    protected override string GetServiceName() => "dcs";

    /// <summary>Whether the options' app version of the options' store has a newer version.</summary>
    public void CheckAppUpdate(ResultCallback<DcsModels.AppUpdateInfo>? callback) =>
        SendJson(() =>
        {
            var options = ZunSDK.GetOptions();
            return HttpRequestBuilder.CreateGet(ServiceUrl + GetAppVersionUrl)
                .WithPathParam("namespace", Namespace)
                .WithPathParam("appStoreType", (options?.Store ?? StoreType.GooglePlayStore).ToString())
                .WithPathParam("version", options?.AppVersion ?? string.Empty)
                .Accepts(MediaType.ApplicationJson);
        }, false, callback);

    /// <summary>The SDK's remote settings of this namespace (kept under the fixed namespace "zun").</summary>
    public void GetSdkConfig(ResultCallback<DcsModels.SdkConfigInfo>? callback) =>
        SendJson(() => HttpRequestBuilder.CreateGet(ServiceUrl + GetSDKConfigUrl).WithPathParam("key", Namespace).Accepts(MediaType.ApplicationJson),
            false, callback);

    /// <summary>One public configuration entry; a <see cref="DcsDataAccess.PostLogin"/> entry goes with the client's token, a pre-login one without any.</summary>
    public void GetPublicDCSInfo(string key, DcsDataAccess dataAccess, ResultCallback<PublicDCSInfo>? callback) =>
        SendJson(() =>
        {
            var builder = HttpRequestBuilder.CreateGet(ServiceUrl + GetPublicDCSUrl)
                .WithPathParam("namespace", Namespace)
                .WithPathParam("key", key)
                .WithQueryParam("dataAccess", dataAccess.ToString());
            if (dataAccess == DcsDataAccess.PostLogin) builder.WithBearerAuth();
            return builder.Accepts(MediaType.ApplicationJson);
        }, false, callback);
}
