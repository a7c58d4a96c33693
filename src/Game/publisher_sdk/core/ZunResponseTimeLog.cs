/*
 * Carries the figures of one HTTP exchange as plain fields and formats them with the invariant
 * culture; Function stays out of the text.
 */
using System.Globalization;

namespace Game.PublisherSdk.Core;

/// <summary>The text of a slow-exchange record.</summary>
public sealed class ZunResponseTimeLog
{
    public double HttpResponseTime;
    public long ResponseCode;
    public string? UrlPath;
    public string? Function;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "HttpResponseTime : {0} seconds, ResponseCode : {1}, UrlPath : {2}", HttpResponseTime, ResponseCode, UrlPath);
}
