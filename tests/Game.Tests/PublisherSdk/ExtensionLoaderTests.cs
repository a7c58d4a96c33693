/*
 * Exercises the loading of optional extensions with a probe kind whose platform support the tests
 * switch on and off. A test registers a type under a class path and package name, then asks
 * ProbeExt for it through CanUse and Impl. Static counters in the probe classes show whether a
 * lookup really constructed something. Since those counters and the Supported flag are static, the
 * constructor resets them, and a fresh headless runtime stands behind every test so that
 * registrations and remembered lookups do not carry over.
 */
using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.UI.Extensions;

namespace Game.Tests.PublisherSdk;

/// <summary>The optional platform extensions: lookup by "class path, package", once, and only on a supporting platform.</summary>
[Collection(EngineCollection.Name)]
public sealed class ExtensionLoaderTests : IDisposable
{
    public interface IProbe
    {
        string Name { get; }
    }

    public sealed class Probe : IProbe
    {
        /// <summary>
        /// Counts constructions, so a test can tell a shared instance from one that is made again.
        /// </summary>
        public static int Made;

        public Probe() => Made++;

        public string Name => "probe";
    }

    /// <summary>Implements another interface: must never be made for <see cref="IProbe"/>.</summary>
    public sealed class WrongProbe
    {
        public static int Made;

        public WrongProbe() => Made++;
    }

    /// <summary>
    /// Its class path and package must match the strings in Register below, because the two
    /// together form the lookup key.
    /// </summary>
    public sealed class ProbeExt : ZunExtension<IProbe, ProbeExt>
    {
        public static bool Supported = true;
        public override bool IsSupportPlatform() => Supported;
        public override string TargetClassPath() => "Zun.Extensions.Probe.ZunProbe";
        public override string PackageName() => "com.halvane.zun.sdk.orvan.probe";
    }

    public ExtensionLoaderTests()
    {
        ProbeExt.Supported = true;
        Probe.Made = 0;
        WrongProbe.Made = 0;
    }

    // Each test runs in a run of its own: what it sets up goes with it.

    private readonly Engine.EngineRuntime _runtime = Engine.EngineRuntime.CreateHeadless();


    /// <summary>
    /// Ends the run, and with it the registrations and lookup results the test left behind.
    /// </summary>
    public void Dispose() => _runtime.Dispose();

    private static void Register(Type type) => ZunExtensionRegistry.Register("Zun.Extensions.Probe.ZunProbe", "com.halvane.zun.sdk.orvan.probe", type);

    [Fact]
    public void The_key_is_the_class_path_a_comma_a_blank_and_the_package()
    {
        Assert.Equal("Zun.Extensions.Probe.ZunProbe, com.halvane.zun.sdk.orvan.probe", ZunExtensionRegistry.KeyOf("Zun.Extensions.Probe.ZunProbe", "com.halvane.zun.sdk.orvan.probe"));
        // Same two names, but joined without the blank: this is a different key, so the lookup for
        // ProbeExt misses although Probe is registered.
        ZunExtensionRegistry.Register("Zun.Extensions.Probe.ZunProbe,com.halvane.zun.sdk.orvan.probe", "", typeof(Probe));
        Assert.False(ProbeExt.CanUse());
    }

    [Fact]
    public void A_registered_module_is_made_once_and_shared()
    {
        Register(typeof(Probe));
        Assert.True(ProbeExt.CanUse());
        Assert.Same(ProbeExt.Impl(), ProbeExt.Impl());
        Assert.Equal("probe", ProbeExt.Impl()!.Name);
        // One CanUse and three Impl calls came before, yet the constructor ran once.
        Assert.Equal(1, Probe.Made);
    }

    [Fact]
    public void A_type_of_another_interface_is_never_made_and_the_kind_stays_unusable()
    {
        Register(typeof(WrongProbe));
        Assert.False(ProbeExt.CanUse());
        Assert.Null(ProbeExt.Impl());
        // Zero shows that the interface is checked on the type itself, before an instance exists.
        Assert.Equal(0, WrongProbe.Made);
    }

    [Fact]
    public void A_failed_lookup_is_final_even_when_the_module_registers_later()
    {
        Assert.False(ProbeExt.CanUse());
        // Comes too late: the miss above is already remembered, so Probe is not even constructed.
        Register(typeof(Probe));
        Assert.False(ProbeExt.CanUse());
        Assert.Equal(0, Probe.Made);
    }

    [Fact]
    public void An_unsupported_kind_runs_no_lookup_so_nothing_is_remembered()
    {
        ProbeExt.Supported = false;
        Register(typeof(Probe));
        Assert.False(ProbeExt.CanUse());
        Assert.Null(ProbeExt.Impl());
        Assert.Equal(0, Probe.Made);
        ProbeExt.Supported = true;
        // Succeeds without registering again. Had the unsupported calls counted as a failed
        // lookup, that failure would be final and this would be false.
        Assert.True(ProbeExt.CanUse());
    }

    [Fact]
    public void This_build_registers_no_module_and_the_desktop_kinds_are_unsupported_on_the_phone_profile()
    {
        Assert.Equal(PlatformProfile.Phone, PlatformUtil.Profile);
        Assert.False(SteamExt.CanUse());
        Assert.False(Ps5Ext.CanUse());
        Assert.False(GoogleSignInExt.CanUse());
        Assert.False(FirebasePushExt.CanUse());
        Assert.False(GooglePlayGamesExt.CanUse());
        // The class path is read from a plain instance, so no lookup is involved.
        Assert.Equal("Zun.Extensions.EpicGames.ZunEpic", new EpicGamesExt().TargetClassPath());
    }
}
