using System.Net;
using Engine;

namespace Game.App.Torvic;

/// <summary>
/// Awaitable operations over the content system: initialising it at a remote root, the catalogue update check and
/// update, download sizes, label downloads with progress, one-call update and download of a label, plain text and
/// byte downloads, clearing the bundle cache and the registered catalogues, and the content version file.
/// <para>Main thread only; each operation continues through the frame loop. Content failures end in an error log and a
/// result record, never in an exception; an exception inside an operation (an unparsable version file) fails its task.</para>
/// </summary>
public static class AddressablePatch
{
    public const string CheckFailed = "[Addressable] 카탈로그 업데이트 확인 실패.";
    public const string UpdateFailed = "[Addressable] 카탈로그 업데이트 실패.";
    public const string SizeFailed = "[Addressable] 다운로드 사이즈 확인 실패.";
    public const string DownloadFailed = "[Addressable] 변경된 에셋 다운로드 실패.";
    public const string FileDownloadFailed = "[Addressable] 파일 다운로드 실패: ";

    // The download handler a runtime was given.
    private sealed class State
    {
        public HttpMessageHandler? HttpHandler;
    }

    private static State S => RuntimeServices.Of<State>();

    /// <summary>Handler for the text and byte downloads (tests); a fresh client per request otherwise.</summary>
    public static HttpMessageHandler? HttpHandler { get => S.HttpHandler; set => S.HttpHandler = value; }

    /// <summary>Stores <paramref name="newPath"/> without one final slash as the remote root and initialises the content system.</summary>
    public static async Task InitializeAddressableDownloadPath(string newPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(newPath);
        TorvicConfig.REMOTE_LOAD_PATH = newPath.EndsWith('/') ? newPath[..^1] : newPath;
        var handle = ContentSystem.Initialize(TorvicConfig.REMOTE_LOAD_PATH);
        await handle.Task;
        if (handle.Status != ContentStatus.Succeeded)
            Engine.Log.Error($"[Addressable] Addressable Initialize Failure {handle.Status}");
        handle.Release();
    }

    /// <summary>Checks the catalogue for updates and applies them; without an update answers {false, succeeded, false} at once.</summary>
    public static async Task<UpdateCatalogData> CheckForUpdateCatalog()
    {
        var check = ContentSystem.CheckForCatalogUpdates();
        await check.Task;
        var status = check.Status;
        bool isError = status != ContentStatus.Succeeded;
        var catalogs = check.Result is { } list ? new List<string>(list) : [];
        bool hasUpdate = catalogs.Count > 0;
        check.Release();
        if (isError)
        {
            Engine.Log.Error(CheckFailed);
            return new UpdateCatalogData(true, status, hasUpdate);
        }
        if (!hasUpdate) return new UpdateCatalogData(false, status, false);

        while (!ContentSystem.CacheReady) await Tasks.NextFrame();
        var update = ContentSystem.UpdateCatalogs(catalogs, cleanCache: true);
        await update.Task;
        status = update.Status;
        isError = status != ContentStatus.Succeeded;
        update.Release();
        if (isError) Engine.Log.Error(UpdateFailed);
        return new UpdateCatalogData(isError, status, true);
    }

    /// <summary>Bytes still to download for the labels; 0 is not an error.</summary>
    public static async Task<DownloadSizeData> CheckDownloadSize(IList<string> label)
    {
        var handle = ContentSystem.GetDownloadSize(label);
        await handle.Task;
        var status = handle.Status;
        long size = handle.Result;
        handle.Release();
        if (status != ContentStatus.Succeeded) Engine.Log.Error(SizeFailed);
        return new DownloadSizeData(status != ContentStatus.Succeeded, status, size);
    }

    /// <summary>
    /// Downloads everything the labels need (their union). <paramref name="progressCallback"/> gets the fraction once per
    /// frame while the download runs, never at completion (the caller shows 100 % itself).
    /// </summary>
    public static async Task<DownloadData> DownloadDependencies(IList<string> label, Action<float>? progressCallback)
    {
        var handle = ContentSystem.DownloadDependencies(label);
        while (!handle.IsDone)
        {
            progressCallback?.Invoke(handle.PercentComplete);
            await Tasks.NextFrame();
        }
        var status = handle.Status;
        handle.Release();
        if (status != ContentStatus.Succeeded) Engine.Log.Error(DownloadFailed);
        return new DownloadData(status != ContentStatus.Succeeded, status);
    }

    /// <summary>Update check, catalogue update, size check and download of one label; failures show only in the log.</summary>
    public static async Task CheckForUpdatesAndDownload(AddressableLabel label)
    {
        var name = label.ToString();
        var check = ContentSystem.CheckForCatalogUpdates();
        await check.Task;
        check.Release();
        if (check.Status != ContentStatus.Succeeded)
        {
            Engine.Log.Error(CheckFailed);
            return;
        }
        if (check.Result is not { Count: > 0 } catalogs) return;

        var update = ContentSystem.UpdateCatalogs(catalogs, cleanCache: true);
        await update.Task;
        update.Release();
        if (update.Status != ContentStatus.Succeeded)
        {
            Engine.Log.Error(UpdateFailed);
            return;
        }

        var size = ContentSystem.GetDownloadSize([name]);
        await size.Task;
        size.Release();
        if (size.Status != ContentStatus.Succeeded)
        {
            Engine.Log.Error(SizeFailed);
            return;
        }
        if (size.Result < 1) return;

        var download = ContentSystem.DownloadDependencies([name]);
        await download.Task;
        download.Release();
        if (download.Status != ContentStatus.Succeeded) Engine.Log.Error(DownloadFailed);
    }

    /// <summary>The body of a GET of <paramref name="url"/> as text; none (logged) on a connection or HTTP error.</summary>
    public static async Task<string?> DownloadText(string url, bool isClearCache)
    {
        // Every request has its own client and cookie jar, so there are no stored cookies to clear.
        _ = isClearCache;
        var bytes = await Download(url);
        return bytes is null ? null : System.Text.Encoding.UTF8.GetString(bytes);
    }

    /// <summary>The body of a GET of <paramref name="url"/>; none (logged) on a connection or HTTP error.</summary>
    public static Task<byte[]?> DownloadBytes(string url) => Download(url);

    /// <summary>The version file of <paramref name="serverType"/>; none when it cannot be fetched.</summary>
    public static async Task<AddressableVersion?> DownloadVersionInfo(ServerType serverType)
    {
        var address = TorvicConfig.GCS_URL + TorvicConfig.SERVER_ASSET_VERSION_PATH(serverType) + TorvicConfig.SERVER_ASSET_VERSION_NAME;
        var text = await DownloadText(address, true);
        return text is null ? null : new AddressableVersion(text);
    }

    /// <summary>Deletes the cached bundles of every registered catalogue, then the whole bundle cache.</summary>
    public static async Task ClearAllAssetBundle()
    {
        foreach (var locator in ContentSystem.ResourceLocators.ToArray())
        {
            var keys = locator.Catalog.Entries.Select(e => e.Address).ToArray();
            var handle = ContentSystem.ClearDependencyCache(keys);
            await handle.Task;
            handle.Release();
        }
        ContentSystem.ClearCache();
    }

    /// <summary>Removes every registered catalogue.</summary>
    public static void ClearResourceLocators() => ContentSystem.ClearResourceLocators();

    private static async Task<byte[]?> Download(string url)
    {
        using var client = HttpHandler is { } h ? new HttpClient(h, disposeHandler: false) : new HttpClient();
        client.Timeout = Timeout.InfiniteTimeSpan; // a download waits as long as the server takes
        try
        {
            using var response = await client.GetAsync(url);
            if (!response.IsSuccessStatusCode)
            {
                Engine.Log.Error(FileDownloadFailed + $"HTTP/1.1 {(int)response.StatusCode} {ReasonOf(response.StatusCode)}");
                return null;
            }
            return await response.Content.ReadAsByteArrayAsync();
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or InvalidOperationException or IOException)
        {
            Engine.Log.Error(FileDownloadFailed + ex.Message);
            return null;
        }
    }

    private static string ReasonOf(HttpStatusCode code) => code switch
    {
        HttpStatusCode.NotFound => "Not Found",
        HttpStatusCode.Forbidden => "Forbidden",
        HttpStatusCode.InternalServerError => "Internal Server Error",
        _ => code.ToString(),
    };
}
