namespace Game.PublisherSdk.Core;

/// <summary>A plain JSON download over one class-wide HTTP client (none of the SDK's headers).</summary>
public static class HttpUtil
{
    private static readonly Lazy<HttpClient> Client = new(() => new HttpClient());

    /// <summary>GET and read the body as JSON, waiting on the calling thread.</summary>
    public static T? GetJson<T>(string url) => GetJsonAsync<T>(url).GetAwaiter().GetResult();

    public static async Task<T?> GetJsonAsync<T>(string url)
    {
        string text;
        try
        {
            using var response = await Client.Value.GetAsync(url).ConfigureAwait(false);
            response.EnsureSuccessStatusCode();
            text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            ZunLog.Log("HTTP 요청 오류: " + ex.Message);
            throw;
        }
        return JsonExtension.ToObject<T>(text);
    }
}
