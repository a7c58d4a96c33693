/*
 * Checks the SDK's helper functions and device id providers against known results: login hashes
 * and nonces, text masking, links, clock formats, scene searches and QR images. Many cases call
 * one static method and compare; those on language, clock and device first set static state in
 * ZunSDK, Runtime or Devices, and the shared xUnit collection keeps them from running side by
 * side. Scene deletions take effect at the end of a frame, so those tests call Step before they
 * count. QR images are read back with QrReader, so the tests check the text and not the layout of
 * the code.
 */
using Engine;
using Game.PublisherSdk.Core;

namespace Game.Tests.PublisherSdk;

[Collection(EngineCollection.Name)]
public sealed class UtilityTests : SdkTest
{
    /// <summary>
    /// The challenge is the SHA-256 hash of the verifier in base64url without padding, so 32 bytes
    /// become 43 characters. Plain base64 with '+', '/' or '=' would not match.
    /// </summary>
    [Fact]
    public void The_code_challenge_of_the_standard_example_verifier_is_the_standard_example_challenge() =>
        Assert.Equal("E9Melhoa2OwvFrEMTJguCHaoeK1t8URWbuGJSstw-cM", ZunUtil.GenerateCodeChallenge("dBjftJeZ4CVP-mB92K27uhbUJU1p1r_wW1gFWFOEjXk"));

    [Fact]
    public void Nonces_are_128_characters_of_the_alphabet_without_zero_and_differ()
    {
        var a = ZunUtil.GenerateNonce();
        var b = ZunUtil.GenerateNonce();
        Assert.Equal(128, a.Length);
        // Joining both nonces checks all 256 characters in one pass.
        Assert.All(a + b, c => Assert.Contains(c, ZunUtil.NonceAlphabet));
        Assert.DoesNotContain('0', ZunUtil.NonceAlphabet);
        Assert.Equal(35, ZunUtil.NonceAlphabet.Length);
        Assert.NotEqual(a, b);
    }

    [Theory]
    [InlineData("OrvanNs", "refresh-token.abc")]
    [InlineData("k", "")]
    [InlineData("long key longer than the input", "\u00e9\ud83d\ude00x")]
    public void Masking_twice_with_the_same_key_gives_the_text_back(string key, string input)
    {
        // The mask works on UTF-16 units, so the length stays the same: the last row has 4 units,
        // as its emoji counts as two. A key longer than the input is used just as far as needed.
        var masked = ZunUtil.XorString(key, input);
        Assert.Equal(input.Length, masked.Length);
        // Empty input stays empty under a mask, so the "k" row must skip this check.
        if (input.Length > 0) Assert.NotEqual(input, masked);
        Assert.Equal(input, ZunUtil.XorString(key, masked));
    }

    /// <summary>
    /// An empty key has no unit to repeat over the input, so it is refused rather than returning
    /// the text unmasked.
    /// </summary>
    [Fact]
    public void Masking_with_an_empty_key_fails() => Assert.Throws<ArgumentException>(() => ZunUtil.XorString("", "x"));

    [Theory]
    [InlineData("http://a.b", "http://a.b/")]
    [InlineData("http://a.b/", "http://a.b/")]
    [InlineData("/", "/")]
    public void A_trailing_slash_is_added_once(string url, string expected) => Assert.Equal(expected, ZunUtil.EnsureTrailingSlash(url));

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_address_is_an_argument_error(string? url)
    {
        var e = Assert.Throws<ArgumentException>(() => ZunUtil.EnsureTrailingSlash(url!));
        // .NET adds the parameter name to the message of an ArgumentException, so the start is
        // compared and not the whole text.
        Assert.Equal(("url", true), (e.ParamName, e.Message.StartsWith("URL must not be null or empty.", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The rows fix three rules: before the start the answer is false even for "ar", case does not
    /// matter, and the whole code is compared, so "ar-SA" does not count as "ar".
    /// </summary>
    [Theory]
    [InlineData(false, "ar", false)]
    [InlineData(true, "ar", true)]
    [InlineData(true, "UR", true)]
    [InlineData(true, "ar-SA", false)]
    [InlineData(true, "en", false)]
    public void Right_to_left_is_arabic_or_urdu_once_the_sdk_has_started(bool started, string language, bool rtl)
    {
        ZunSDK.SetConfig(new ZunConfig { Stage = "live", ClientId = "cid", BaseUrl = "http://127.0.0.1:7060" });
        ZunSDK.SetZunOptions(new ZunOptions { LanguageCode = language });
        ZunSDK.CreateZunAPIs();
        ZunSDK.SetInitialized(started);
        // The language code comes back as it was set, before and after the start; the start
        // affects just the right-to-left answer.
        Assert.Equal(language, ZunSDK.GetLanguageCode());
        Assert.Equal(rtl, ZunUtil.IsRtlLang());
        Assert.False(ZunSDK.IsLoggedIn);
    }

    /// <summary>
    /// None has no store of its own and falls back to the Google Play link.
    /// </summary>
    [Theory]
    [InlineData(StoreType.None, "market://details?id=")]
    [InlineData(StoreType.GooglePlayStore, "market://details?id=")]
    [InlineData(StoreType.GalaxyStore, "samsungapps://ProductDetail/")]
    [InlineData(StoreType.AppStore, ZunUtil.AppStoreLinkPrefix)]
    public void The_store_link_names_the_app_by_store(StoreType store, string prefix) =>
        Assert.Equal(prefix + ZunUtil.ApplicationIdentifier, ZunUtil.GetMarketUrl(store));

    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(99)]
    public void A_store_without_a_link_fails(int store)
    {
        // A C# cast lets any integer into an enum, so the method itself must reject a value it has
        // no link for.
        var e = Assert.Throws<ArgumentException>(() => ZunUtil.GetMarketUrl((StoreType)store));
        Assert.Equal("Invalid market type.", e.Message);
    }

    [Fact]
    public void Clock_readings_follow_the_engine_clock()
    {
        // 6000 ticks are 0.6 ms, so the clock stands at 7.8916 seconds. The ISO text cuts this to
        // .891 and the whole seconds stay at 7, while the millisecond reading goes up to 892. The
        // extra ticks are what makes this difference visible.
        Runtime.ManualClock!.SetUtcNow(new DateTimeOffset(2026, 3, 4, 5, 6, 7, 891, TimeSpan.Zero).AddTicks(6000));
        Assert.Equal("2026-03-04T05:06:07.891Z", ZunUtil.GetCurrentTimeInISO8601());
        Assert.Equal(1772600767, ZunUtil.UnixTimeNow());
        Assert.Equal(1772600767892L, ZunUtil.UnixTimeMillisecondsNow());
    }

    /// <summary>
    /// The outer quotes go away, each escaped quote becomes a plain one, and the two characters \n
    /// become a real line break.
    /// </summary>
    [Fact]
    public void A_quoted_object_inside_a_string_becomes_the_object_again() =>
        Assert.Equal("{\"a\":1,\"b\":\"x\ny\"}", ZunUtil.UnescapeJsonString("\"{\\\"a\\\":1,\\\"b\\\":\\\"x\\ny\\\"}\""));

    [Fact]
    public void The_name_search_goes_depth_first_so_a_grandchild_under_the_first_child_comes_first()
    {
        var root = new SceneObject("root");
        var first = Child(root, "first");
        var grandchild = Child(first, "target");
        // An inactive object must still be found by the search.
        grandchild.SetActive(false);
        Child(root, "target");
        Assert.Same(grandchild, ZunUtil.FindChildWithName(root, "target"));
        // The search looks below the given object, so the root does not match its own name.
        Assert.Null(ZunUtil.FindChildWithName(root, "root"));
        Assert.Null(ZunUtil.FindChildWithName<Label>(root, "target"));
        var label = grandchild.AddComponent<Label>();
        Assert.Same(label, ZunUtil.FindChildWithName<Label>(root, "target"));
        // The upward search starts at the parent: from the leaf it meets the label, while from the
        // grandchild, which carries the label itself, it finds none.
        Assert.Same(label, ZunUtil.FindParent<Label>(Child(grandchild, "leaf")));
        Assert.Null(ZunUtil.FindParent<Label>(grandchild));
    }

    [Fact]
    public void Children_are_deleted_at_the_end_of_the_frame_and_by_name_with_a_log_line_either_way()
    {
        var root = new SceneObject("root");
        var keep = Child(root, "keep");
        Child(root, "a");
        Child(root, "b");
        ZunUtil.DeleteChildren(root.Transform, exceptFirstElement: true);
        // Deletion only marks the children, so all three still count until Step ends the frame.
        // Code that reads the count in the same frame sees the old number.
        Assert.Equal(3, root.Transform.ChildCount);
        Step();
        Assert.Equal(1, root.Transform.ChildCount);
        Assert.Same(keep.Transform, root.Transform.GetChild(0));
        ZunUtil.DeleteChildByName(root, "keep");
        ZunUtil.DeleteChildByName(root, "ghost");
        Step();
        Assert.Equal(0, root.Transform.ChildCount);
        Assert.True(Logs.Contains("Deleted child: keep"));
        Assert.True(Logs.Contains("Child with name 'ghost' not found under parent 'root'."));
    }

    [Fact]
    public void The_device_id_is_the_platform_identifier_without_its_dashes()
    {
        // The double dash shows that each dash goes, and the mixed case that letters are left as
        // they are.
        Devices.SystemInfo.DeviceUniqueIdentifier = "ab-CD-12--3";
        Assert.Equal("abCD123", ZunDeviceProvider.GetZunDeviceId());
        Assert.Equal("abCD123", ZunSDK.GetDeviceId());
    }

    [Fact]
    public void The_device_ids_dashless_form_is_made_once_while_the_platform_keeps_its_identifier()
    {
        Devices.SystemInfo.DeviceUniqueIdentifier = "ab-CD-12--3";
        var first = ZunDeviceProvider.GetZunDeviceId();
        // Assert.Same compares references, so a second conversion giving an equal string would
        // fail here.
        Assert.Same(first, ZunDeviceProvider.GetZunDeviceId());
        Devices.SystemInfo.DeviceUniqueIdentifier = "ef-01";
        Assert.Equal("ef01", ZunDeviceProvider.GetZunDeviceId());
        // Builds a new string object with the earlier text, so the result must be right even when
        // the identifier is equal in content but not the same instance.
        Devices.SystemInfo.DeviceUniqueIdentifier = new string("ab-CD-12--3".AsSpan());
        Assert.Equal("abCD123", ZunDeviceProvider.GetZunDeviceId());
    }

    [Fact]
    public void The_desktop_device_id_is_made_once_and_read_back_on_the_next_run()
    {
        var path = Path.Combine(AssetFolder, "data", DesktopSystemInfo.DeviceIdFile);
        var made = DesktopSystemInfo.ReadOrMakeDeviceId(path);
        Assert.True(Guid.TryParse(made, out _));
        Assert.Equal(made, DesktopSystemInfo.ReadOrMakeDeviceId(path));
        // Text that is not a usable id is replaced by a new one, so damage to this file changes
        // the device's identity.
        File.WriteAllText(path, "damaged");
        Assert.NotEqual(made, DesktopSystemInfo.ReadOrMakeDeviceId(path));
    }

    [Fact]
    public void Without_a_usable_network_interface_the_hardware_fingerprint_is_none_with_a_warning()
    {
        // An empty list of interfaces gives null and not an empty string, and the log line in
        // Korean says that the MAC address cannot be obtained.
        Assert.Null(MacAddressUtil.GetMacAddress([]));
        Assert.True(Logs.Contains("MAC 주소를 가져올 수 없습니다."));
    }

    [Theory]
    [InlineData("Linux 6.1", "Linux 6.1")]
    [InlineData(null, "")]
    public void The_os_detail_is_the_runtime_text_or_empty_when_there_is_none(string? text, string expected)
    {
        Devices.SystemInfo.OperatingSystem = text!;
        Assert.Equal(expected, ZunUtil.GetOSDetail());
    }

    /// <summary>
    /// The rows vary size and text: a code in a wider image must fit the shorter side, and the
    /// Korean row needs several bytes per character. The smallest QR code has 21 modules a side, so
    /// "x" at 21 pixels leaves one pixel per module and no margin.
    /// </summary>
    [Theory]
    [InlineData("hi", 250, 250)]
    [InlineData("https://127.0.0.1:7060/device?code=ABCD-1234", 92, 92)]
    [InlineData("로그인 코드 7QX-2PL · https://example.test/link?user=guest&state=xyz", 200, 150)]
    [InlineData("x", 21, 21)]
    public void A_qr_image_reads_back_as_its_text(string text, int width, int height)
    {
        var image = ZunUtil.CreateQrCodeImage(text, width, height);
        Assert.Equal((width, height), (image.Width, image.Height));
        // Pure black or white means that scaling blends no edges into grey.
        Assert.All(image.Pixels, p => Assert.True(p == new Color32(0, 0, 0, 255) || p == new Color32(255, 255, 255, 255)));
        Assert.Equal(text, QrReader.Read(image));
    }

    [Theory]
    [InlineData(120)]
    [InlineData(150)]
    [InlineData(213)]
    public void Long_codes_take_larger_versions_with_several_blocks(int length)
    {
        // The letters run from a to z and start over, so blocks put together in the wrong order
        // show up, which one repeated letter would hide.
        var text = string.Concat(Enumerable.Range(0, length).Select(i => (char)('a' + i % 26)));
        Assert.Equal(text, QrReader.Read(ZunUtil.CreateQrCodeImage(text, 400, 400)));
    }

    [Fact]
    public void A_text_too_long_for_the_largest_code_is_refused() =>
        Assert.Throws<ArgumentException>(() => ZunUtil.CreateQrCodeImage(new string('a', QrEncoder.MaxBytes + 1), 100, 100));

    /// <summary>
    /// Adds the new object after its siblings, so the order of calls sets the order that the
    /// depth-first search and exceptFirstElement depend on.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        return o;
    }
}
