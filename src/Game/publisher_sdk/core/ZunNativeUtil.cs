using Engine;

namespace Game.PublisherSdk.Core;

/// <summary>The store that installed the game and the mobile carrier's name, as the phone reports them.</summary>
public static class ZunNativeUtil
{
    public const string InstallerGooglePlay = "com.android.vending";
    public const string InstallerOneStoreSkt = "com.skt.skaf.A000Z00040";
    public const string InstallerOneStoreKt = "com.kt.olleh.storefront";
    public const string InstallerOneStoreLgu = "android.lgt.appstore";
    public const string InstallerOneStoreLguPlus = "com.lguplus.appstore";
    public const string InstallerGalaxyStore = "com.sec.android.app.samsungapps";

    public const string SourceGooglePlay = "GooglePlayStore";
    public const string SourceOneStore = "OneStore";
    public const string SourceGalaxyStore = "GalaxyStore";
    public const string SourceNotSupported = "NotSupported";
    public const string SourceNone = "None";
    public const string SourceIllegal = "illegal";

    /// <summary>
    /// The phone's library and package manager; none on a platform without them. The desktop build runs with its
    /// stand-in, which answers for this machine.
    /// </summary>
    public static IZunNativeLibrary? Library { get => S.Library; set => S.Library = value; }

    private sealed class State
    {
        public IZunNativeLibrary? Library = new DesktopZunNativeLibrary();
        public string CarrierName = string.Empty;
    }

    private static State S => RuntimeServices.Of<State>();

    /// <summary>The carrier name of the last <see cref="GetCarrierName"/>.</summary>
    public static string CarrierName => S.CarrierName;

    /// <summary>
    /// The installing store as one of the Source values: "NotSupported" without a phone library; "illegal" for a
    /// side-loaded game, an unknown store or any failure of the query.
    /// </summary>
    public static string GetInstallSource()
    {
        if (Library is not { } library)
            return SourceNotSupported;
        try
        {
            var packageName = library.GetPackageName();
            var installer = library.SdkInt < 30
                ? library.GetInstallerPackageName(packageName) ?? string.Empty
                : library.GetInstallingPackageName(packageName);
            return MapInstaller(installer);
        }
        catch (Exception)
        {
            // The phone's answer is never trusted to be there: any failure reads as an unknown source.
            return SourceIllegal;
        }
    }

    /// <summary>The Source value of an installer package name (exact comparisons).</summary>
    public static string MapInstaller(string? installer) => installer switch
    {
        null or "" => SourceIllegal,
        InstallerGooglePlay => SourceGooglePlay,
        InstallerOneStoreSkt or InstallerOneStoreKt or InstallerOneStoreLgu or InstallerOneStoreLguPlus => SourceOneStore,
        InstallerGalaxyStore => SourceGalaxyStore,
        _ => SourceIllegal,
    };

    /// <summary>The carrier name from the publisher's library; a failure is passed to the caller.</summary>
    public static string? GetNativeCarrierName() => Library?.GetCarrierInfo();

    /// <summary>
    /// Asks the phone for the carrier name again, stores it and returns it. A failing library gives the empty text and
    /// a warning, so the telemetry record that asks goes on.
    /// </summary>
    public static string GetCarrierName()
    {
        string carrierName;
        try
        {
            carrierName = GetNativeCarrierName() ?? string.Empty;
        }
        catch (Exception e)
        {
            Log.Warning($"[ZUN] The carrier name cannot be read ({e.Message}).");
            carrierName = string.Empty;
        }
        S.CarrierName = carrierName;
        return carrierName;
    }
}
