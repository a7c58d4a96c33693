using System.Diagnostics;

namespace Engine;

/// <summary>
/// Opens web links with the desktop's default handler. Only absolute http and https links are accepted, so a link
/// from outside can never name a local program or file.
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
            Log.Warning($"Link could not be opened: {ex.Message}");
            return false;
        }
    }

    /// <summary>True for an absolute http or https link.</summary>
    public static bool IsOpenable(string? url) =>
        !string.IsNullOrWhiteSpace(url)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
