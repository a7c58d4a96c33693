using System.Text.Json;
using Game.PublisherSdk.Core;
using Game.Tests.DataTables.Managers;

namespace Game.Tests.PublisherSdk;

/// <summary>Device, install-source and carrier information over a scripted phone library and the desktop stand-in.</summary>
[Collection(NativeLibraryCollection.Name)]
public class DeviceInfoTests
{
    /// <summary>A phone library that answers as scripted and records which installer query ran.</summary>
    private sealed class ScriptedLibrary : IZunNativeLibrary
    {
        public string? Hardware;
        public string? Carrier = "Carrier";
        public string? Installer;
        public bool Throws;
        public int SdkInt { get; set; } = 30;
        public List<string> Queries { get; } = [];

        public string? GetDeviceHardwareInfo() => Throws ? throw new InvalidOperationException("bridge down") : Hardware;
        public string? GetCarrierInfo() => Throws ? throw new InvalidOperationException("bridge down") : Carrier;
        public string? GetAndroidOSInfo() => "Android 11";
        public string GetPackageName() => Throws ? throw new InvalidOperationException("bridge down") : "game.package";

        public string? GetInstallerPackageName(string packageName)
        {
            Queries.Add("getInstallerPackageName " + packageName);
            return Installer;
        }

        public string? GetInstallingPackageName(string packageName)
        {
            Queries.Add("getInstallSourceInfo " + packageName);
            return Installer;
        }
    }

    private static T With<T>(IZunNativeLibrary? library, Func<T> read)
    {
        var saved = ZunNativeUtil.Library;
        ZunNativeUtil.Library = library;
        try { return read(); }
        finally { ZunNativeUtil.Library = saved; }
    }

    [Theory]
    [InlineData("com.android.vending", "GooglePlayStore")]
    [InlineData("com.skt.skaf.A000Z00040", "OneStore")]
    [InlineData("com.kt.olleh.storefront", "OneStore")]
    [InlineData("android.lgt.appstore", "OneStore")]
    [InlineData("com.lguplus.appstore", "OneStore")]
    [InlineData("com.sec.android.app.samsungapps", "GalaxyStore")]
    [InlineData(null, "illegal")]
    [InlineData("", "illegal")]
    [InlineData("com.amazon.venezia", "illegal")]
    [InlineData("COM.ANDROID.VENDING", "illegal")]
    public void Installer_table(string? installer, string source)
    {
        foreach (var level in new[] { 29, 30 })
            Assert.Equal(source, With(new ScriptedLibrary { Installer = installer, SdkInt = level }, ZunNativeUtil.GetInstallSource));
    }

    [Theory]
    [InlineData(29, "getInstallerPackageName game.package")]
    [InlineData(30, "getInstallSourceInfo game.package")]
    [InlineData(33, "getInstallSourceInfo game.package")]
    public void Api_level_picks_the_installer_query(int level, string query)
    {
        var library = new ScriptedLibrary { Installer = ZunNativeUtil.InstallerGooglePlay, SdkInt = level };
        With(library, ZunNativeUtil.GetInstallSource);
        Assert.Equal([query], library.Queries);
    }

    [Fact]
    public void Install_source_without_a_library_or_with_a_failing_one()
    {
        Assert.Equal("NotSupported", With(null, ZunNativeUtil.GetInstallSource));
        Assert.Equal("illegal", With(new ScriptedLibrary { Throws = true }, ZunNativeUtil.GetInstallSource));
    }

    [Theory]
    [InlineData("""{"model":"M","manufacture":"F","brand":"B","board":"D","hardware":"H","AvailMem":123,"TotalMem":"456"}""", 123, 456)]
    [InlineData("""{"model":"M","manufacture":"F","brand":"B","board":"D","hardware":"H","TotalMem":8}""", 0, 8)]
    [InlineData("""{"model":"M","manufacture":"F","brand":"B","board":"D","hardware":"H","available_memory":5,"total_memory":6}""", 0, 0)]
    public void Hardware_record_takes_the_library_memory_members(string json, long available, long total)
    {
        var hardware = With(new ScriptedLibrary { Hardware = json }, ZunDeviceUtil.GetHardwareInfo);
        Assert.Equal(("M", "F", "B", "D", "H"), (hardware.Model, hardware.Manufacture, hardware.Brand, hardware.Board, hardware.Hardware));
        Assert.Equal((available, total), (hardware.AvailMem, hardware.TotlaMem));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("""{"model":"M","AvailMem":"lots"}""")]
    public void Unreadable_hardware_gives_an_empty_record_and_a_warning(string? answer)
    {
        using var log = new LogCapture("device hardware information cannot be read");
        var hardware = With(new ScriptedLibrary { Hardware = answer }, ZunDeviceUtil.GetHardwareInfo);
        Assert.Equal(("", 0L, 0L), (hardware.Model, hardware.AvailMem, hardware.TotlaMem));
        Assert.Single(log.Lines);
        var failing = With(new ScriptedLibrary { Throws = true }, ZunDeviceUtil.GetHardwareInfo);
        Assert.Equal("", failing.Model);
    }

    [Fact]
    public void Hardware_record_json_names()
    {
        var json = JsonSerializer.Serialize(new AndroidHardware { Model = "M", AvailMem = 1, TotlaMem = 2 });
        Assert.Equal("""{"model":"M","manufacture":"","brand":"","board":"","hardware":"","available_memory":1,"total_memory":2}""", json);
    }

    [Fact]
    public void Carrier_is_asked_again_on_every_call_and_a_failure_reads_empty()
    {
        var library = new ScriptedLibrary { Carrier = "One" };
        Assert.Equal("One", With(library, ZunNativeUtil.GetCarrierName));
        library.Carrier = "Two";
        Assert.Equal("Two", With(library, ZunNativeUtil.GetCarrierName));
        Assert.Equal("", With(new ScriptedLibrary { Throws = true }, ZunNativeUtil.GetCarrierName));
        Assert.Equal("", With(new ScriptedLibrary { Carrier = null }, ZunNativeUtil.GetCarrierName));
    }

    [Fact]
    public void Desktop_stand_in_reads_this_machine()
    {
        var desktop = new DesktopZunNativeLibrary();
        var hardware = With(desktop, ZunDeviceUtil.GetHardwareInfo);
        Assert.NotEqual("", hardware.Model);
        Assert.True(hardware.TotlaMem > 0);
        Assert.InRange(hardware.AvailMem, 0, hardware.TotlaMem);
        Assert.Equal("", With(desktop, ZunNativeUtil.GetCarrierName));
        Assert.Equal("illegal", With(desktop, ZunNativeUtil.GetInstallSource));
    }

    [Fact]
    public void Json_token_validity()
    {
        Assert.False(ZunDeviceUtil.IsValidJToken(null));
        Assert.False(ZunDeviceUtil.IsValidJToken(System.Text.Json.Nodes.JsonValue.Create("")));
        Assert.True(ZunDeviceUtil.IsValidJToken(System.Text.Json.Nodes.JsonValue.Create("x")));
    }

    [Fact]
    public void Country_is_unknown_with_a_warning()
    {
        using var log = new LogCapture("국가 코드");
        Assert.Equal("Unknown", GeoUtility.GetCountryCode());
        Assert.Single(log.Lines);
    }
}

/// <summary>Tests that swap the process-wide phone library run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class NativeLibraryCollection
{
    public const string Name = "Phone library";
}
