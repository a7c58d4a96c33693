using System.Globalization;
using Engine;

namespace Game.App;

/// <summary>The device's country code: on the desktop the region of the system locale, or empty when it has none.</summary>
public sealed class CountryCodeChecker : Component
{
    // The question waiting for its answer in one runtime.
    private sealed class State
    {
        public Action<string>? Callback;
    }

    private static State S => RuntimeServices.Of<State>();

    private string _countryCode = string.Empty;

    public string CountryCode => _countryCode;

    /// <summary>Asks for the country code; <paramref name="callback"/> gets it on the main thread (empty when unknown).</summary>
    public static void RequestAndoridToCountryCode(Action<string> callback)
    {
        S.Callback = callback;
        var code = SystemRegion();
        MainThread.Post(() => Answer(null, code));
    }

    /// <summary>The answer arriving at the checker on <paramref name="countryCode"/>.</summary>
    public void ReceiveCountryCode(string countryCode) => Answer(this, countryCode);

    private static void Answer(CountryCodeChecker? checker, string countryCode)
    {
        if (checker is not null) checker._countryCode = countryCode ?? string.Empty;
        S.Callback?.Invoke(countryCode ?? string.Empty);
    }

    /// <summary>Two-letter region of the system locale; empty for the invariant locale or none.</summary>
    public static string SystemRegion()
    {
        try
        {
            var culture = CultureInfo.InstalledUICulture;
            if (culture.Equals(CultureInfo.InvariantCulture) || string.IsNullOrEmpty(culture.Name)) return string.Empty;
            var region = new RegionInfo(culture.Name);
            return region.TwoLetterISORegionName is { Length: 2 } r && r != "IV" ? r : string.Empty;
        }
        catch (ArgumentException)
        {
            return string.Empty;
        }
    }
}
