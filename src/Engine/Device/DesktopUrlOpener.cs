using System.Diagnostics;

namespace Engine;

/// <summary>
/// Opens web links with the desktop's default handler. Only absolute http and https links are accepted, so a link
/// from outside can never name a local program or file. A machine with no handler answers false (logged as a fact,
/// not a failure: the caller has its own way on).
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public bool Open(string url)
    {
        if (!IsOpenable(url))
        {
            Log.Warning($"Link refused (only http and https links open): '{url}'");
            return false;
        }
        try
        {
            using var p = Process.Start(new ProcessStartInfo(new Uri(url).AbsoluteUri) { UseShellExecute = true });
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            // The caller decides what happens instead (a page of the game's own, a notice), and says so.
            Log.Info($"No browser on this machine took the link ({ex.Message}): {url}");
            return false;
        }
    }

    /// <summary>True for an absolute http or https link.</summary>
    public static bool IsOpenable(string? url) =>
        !string.IsNullOrWhiteSpace(url)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
