namespace Game.PublisherSdk.Core;

/// <summary>A plain JSON download over one HTTP client of the runtime (none of the SDK's headers).</summary>
public static class HttpUtil
{
    private sealed class State
    {
        public readonly HttpClient Client = new();
    }

    /// <summary>GET and read the body as JSON, waiting on the calling thread.</summary>
    public static T? GetJson<T>(string url) => GetJsonAsync<T>(url).GetAwaiter().GetResult();

    public static async Task<T?> GetJsonAsync<T>(string url)
    {
        string text;
        try
        {
            using var response = await Engine.RuntimeServices.Of<State>().Client.GetAsync(url).ConfigureAwait(false);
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
