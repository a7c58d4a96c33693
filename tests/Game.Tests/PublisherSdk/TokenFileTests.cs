/*
 * Tests how ZunTokenProvider stores a login on the device: refresh token, guest id, user ids and
 * last login, in files named after the client id. The damage tests save a good value, spoil its
 * file, read it again, and then compare the result, the log entries and the bytes on the disk. The
 * reaction differs by file: refresh token and last login stay in place, a guest id is moved aside,
 * a platform user id is deleted. The provider works from the static ZunSDK configuration, so the
 * tests share one xUnit collection and run one after another.
 */
using Game.PublisherSdk.Core.Models;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Game.PublisherSdk.Auth;
using Game.PublisherSdk.Core;
using PlatformType = Game.PublisherSdk.Core.PlatformType;

namespace Game.Tests.PublisherSdk;

/// <summary>The SDK's files on the device: round trips, the read table of each file, damaged and foreign files, and what stands on the disk.</summary>
[Collection(EngineCollection.Name)]
public sealed class TokenFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each row of a theory starts
    /// with its own fixture, which Dispose ends afterwards. The file listings and log checks below
    /// rely on finding nothing from an earlier case.
    /// </summary>
    private readonly SdkFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The access token is derived from the refresh token, so one argument tells two answers apart
    /// in both fields. The default life of 86400 seconds is one day.
    /// </summary>
    private static TokenData Tokens(string refresh, int refreshExpiresIn = 86400) =>
        new() { AccessToken = "access-" + refresh, RefreshToken = refresh, UserId = "u1", Namespace = "ValtoRacing", RefreshTokenExpiresIn = refreshExpiresIn };

    private string Logged => string.Join("\n", _f.Sink.Entries.Select(e => e.Text));

    /// <summary>
    /// The client id stays valto-client, so later reads still go to the files already written and
    /// just the key of the scramble changes.
    /// </summary>
    private static void UseNamespace(string ns) =>
        ZunSDK.SetConfig(new ZunConfig { Stage = "live", Namespace = ns, ClientId = "valto-client", BaseUrl = "http://127.0.0.1:7060" });

    /// <summary>
    /// Masking can turn a plain character into a control character, quote or backslash, so each row
    /// goes through the file and also through the bare Scramble and Unscramble pair. An ASCII key
    /// leaves the high byte of a UTF-16 unit alone, so the surrogate pair in the last row is still
    /// a pair after masking.
    /// </summary>
    [Theory]
    [InlineData("eyJhbGciOiJSUzI1NiJ9.eyJzdWIiOiJ1MSJ9.c2ln")]
    [InlineData("ValtoRacing")] // equal to the key: every unit becomes 0
    [InlineData("quote\" back\\slash\ttab")]
    [InlineData("ключ-\u00e9-\ud83d\ude97")]
    public void A_refresh_token_comes_back_unchanged_control_characters_of_its_scramble_included(string token)
    {
        ZunTokenProvider.SaveRefreshTokenData(Tokens(token));
        Assert.True(ZunTokenProvider.TryGetRefreshTokenData(out var read));
        Assert.Equal(token, read!.refresh_token);
        Assert.Equal(token, ZunTokenProvider.Unscramble(ZunTokenProvider.Scramble(token, "ValtoRacing"), "ValtoRacing"));
    }

    [Fact]
    public void The_scramble_is_base64_of_a_json_literal_of_the_masked_token()
    {
        // Each unit is XORed with the key unit at the same place: 'A' (0x41) with 'a' (0x61) gives
        // 0x20, a space, and so does 'B' with 'b'. The result becomes a JSON string literal, whose
        // UTF-8 bytes are then written as base64.
        var scrambled = ZunTokenProvider.Scramble("AB", "ab");
        Assert.Equal("\"  \"", Encoding.UTF8.GetString(Convert.FromBase64String(scrambled)));
        // The one-letter key 'a' (0x61) repeats for all three characters: 'b' (0x62) gives 0x03,
        // '=' (0x3d) gives 0x5c and 'C' (0x43) gives 0x22.
        Assert.Equal("\"\\u0003\\\\\\\"\"", Encoding.UTF8.GetString(Convert.FromBase64String(ZunTokenProvider.Scramble("b=C", "a")))); // control, backslash, quote
        Assert.Equal("\"\\u0000\"", Encoding.UTF8.GetString(Convert.FromBase64String(ZunTokenProvider.Scramble("a", "a"))));
    }

    [Fact]
    public void A_token_written_under_one_namespace_reads_as_other_text_under_another()
    {
        ZunTokenProvider.SaveRefreshTokenData(Tokens("refresh-1"));
        UseNamespace("OtherGame");
        // The namespace masks the token but takes no part in opening the file, so the read reports
        // success with wrong text. The first letter 'r' (0x72), masked with 'V' and unmasked with
        // 'O', comes out as 'k' (0x6b). The return value alone does not show a change of
        // namespace.
        Assert.True(ZunTokenProvider.TryGetRefreshTokenData(out var read));
        Assert.NotEqual("refresh-1", read!.refresh_token);
    }

    [Theory]
    [InlineData(30 * 86400)]
    [InlineData(int.MaxValue)] // past 2038: the 64-bit expiry does not overflow
    public void The_expiry_is_the_save_time_plus_the_tokens_life(int life)
    {
        // The expiry is compared for equality, so the clock must not reach a new second between
        // this reading and the save.
        var now = Time.UtcNow.ToUnixTimeSeconds();
        ZunTokenProvider.SaveRefreshTokenData(Tokens("r", life));
        Assert.True(ZunTokenProvider.TryGetRefreshTokenData(out var read));
        Assert.Equal(now + life, read!.expiration_date);
        Assert.False(ZunTokenProvider.IsExpiredRefreshToken(read.expiration_date));
        // The boundary counts as expired: a token whose expiry equals the current second has
        // already run out.
        Assert.True(ZunTokenProvider.IsExpiredRefreshToken(now));
        Assert.True(ZunTokenProvider.IsExpiredRefreshToken(now - 1));
    }

    /// <summary>
    /// Ways to spoil a stored file between save and read. Spoil has no case for None, so that row
    /// keeps a good file and serves as the control.
    /// </summary>
    public enum Damage
    {
        None,
        Missing,
        OtherRecord,
        Garbage,
        Truncated,
        OtherInstallation,
        Altered,
    }

    /// <summary>Puts <paramref name="damage"/> into the file at <paramref name="path"/>, which holds a good record.</summary>
    private static void Spoil(string path, Damage damage)
    {
        switch (damage)
        {
            case Damage.Missing:
                File.Delete(path);
                break;
            case Damage.OtherRecord:
                // Makes a well-formed record of the wrong kind: the provider writes a user id to
                // its own file, and a copy of that replaces the file under test. It opens with the
                // right key, so its kind is what gives it away. The name is fixed, so this works
                // just for the client id valto-client.
                var other = Path.Combine(Path.GetDirectoryName(path)!, "valto-client-u");
                ZunTokenProvider.SaveUserId("u9");
                File.Copy(other, path, overwrite: true);
                break;
            case Damage.Garbage:
                File.WriteAllBytes(path, [0xde, 0xad, 0xbe, 0xef, 0x00]);
                break;
            case Damage.Truncated:
                var bytes = File.ReadAllBytes(path);
                // Half of the JSON envelope has no closing brace, so reading stops at the parse
                // and does not get as far as the key.
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case Damage.OtherInstallation:
                // The record stays untouched and the key file beside it is replaced, as if the
                // record came from another installation. This has an effect because the read takes
                // the key from the disk again.
                File.Delete(Path.Combine(Path.GetDirectoryName(path)!, "valto-client-k"));
                File.WriteAllBytes(Path.Combine(Path.GetDirectoryName(path)!, "valto-client-k"), new byte[32]);
                break;
            case Damage.Altered:
                // Flips one bit of the sealed bytes but leaves the JSON and base64 well formed, so
                // the damage passes the parse and shows up when the seal is opened.
                var envelope = JsonNode.Parse(File.ReadAllText(path))!;
                var data = Convert.FromBase64String((string)envelope["sealed"]!);
                data[0] ^= 1;
                envelope["sealed"] = Convert.ToBase64String(data);
                File.WriteAllText(path, envelope.ToJsonString());
                break;
        }
    }

    /// <summary>
    /// The log line tells the causes apart: a record of another kind counts as no token, unreadable
    /// text names InvalidDataException, and a wrong key and altered data share one message. A null
    /// line means that the row checks no message.
    /// </summary>
    [Theory]
    [InlineData(Damage.None, true, null)]
    [InlineData(Damage.Missing, false, null)]
    [InlineData(Damage.OtherRecord, false, "Saved token does not exist.")]
    [InlineData(Damage.Garbage, false, "The stored refresh token cannot be read. InvalidDataException")]
    [InlineData(Damage.Truncated, false, "The stored refresh token cannot be read. InvalidDataException")]
    [InlineData(Damage.OtherInstallation, false, "does not open with this installation's key")]
    [InlineData(Damage.Altered, false, "does not open with this installation's key")]
    public void The_refresh_token_read_reports_false_with_a_clear_line_and_keeps_the_file(Damage damage, bool read, string? line)
    {
        ZunTokenProvider.SaveRefreshTokenData(Tokens("refresh-1"));
        var path = ZunTokenProvider.TokenPath;
        Spoil(path, damage);
        // Taken after the damage, so the comparison below shows that the read itself changed
        // nothing. Null stands for an absent file on both sides.
        var before = File.Exists(path) ? File.ReadAllBytes(path) : null;
        Assert.Equal(read, ZunTokenProvider.TryGetRefreshTokenData(out var data));
        Assert.Equal(read ? "refresh-1" : null, data?.refresh_token);
        // Assert.Single demands exactly one matching entry, so a failure that is logged twice also
        // fails the test.
        if (line is not null) Assert.Single(_f.Sink.Entries, e => e.Type == LogType.Exception && e.Text.Contains(line, StringComparison.Ordinal));
        Assert.Equal(before, File.Exists(path) ? File.ReadAllBytes(path) : null);
        Assert.DoesNotContain("refresh-1", Logged);
    }

    /// <summary>
    /// Unlike the refresh token, a damaged guest id is moved to a .corrupt file, where the next
    /// save cannot overwrite it. A missing file is plain absence and sets nothing aside.
    /// </summary>
    [Theory]
    [InlineData(Damage.None, "dev#g1", false)]
    [InlineData(Damage.Missing, "", false)]
    [InlineData(Damage.OtherRecord, "", true)]
    [InlineData(Damage.Garbage, "", true)]
    [InlineData(Damage.Truncated, "", true)]
    [InlineData(Damage.OtherInstallation, "", true)]
    public void A_damaged_guest_id_reads_as_absent_and_is_kept_aside(Damage damage, string id, bool keptAside)
    {
        ZunTokenProvider.SaveGuestUserId("dev#g1");
        var path = ZunTokenProvider.GuestUserIdPath;
        Spoil(path, damage);
        var before = File.Exists(path) ? File.ReadAllBytes(path) : null;
        // This first read moves the damaged file away. The TryGet call after it finds no file and
        // must still give the same answer.
        Assert.Equal(id, ZunTokenProvider.GetGuestUserId());
        Assert.Equal(id.Length > 0, ZunTokenProvider.TryGetGuestUserId(out var tried));
        Assert.Equal(id, tried);
        Assert.Equal(keptAside, File.Exists(path + ".corrupt"));
        if (keptAside)
        {
            Assert.False(File.Exists(path));
            Assert.Equal(before, File.ReadAllBytes(path + ".corrupt"));
            Assert.Contains(_f.Sink.Entries, e => e.Type == LogType.Warning && e.Text.Contains("kept at", StringComparison.Ordinal));
            ZunTokenProvider.SaveGuestUserId("dev#g2"); // a second damage does not replace the first one kept
            // An empty JSON object parses but holds no record, so it counts as damage. The name
            // .corrupt is already taken, and the copy gets the next number.
            File.WriteAllText(path, "{}");
            Assert.Equal("", ZunTokenProvider.GetGuestUserId());
            Assert.True(File.Exists(path + ".corrupt1"));
            Assert.Equal(before, File.ReadAllBytes(path + ".corrupt"));
        }
    }

    [Fact]
    public void Empty_ids_are_refused_and_write_nothing()
    {
        ZunTokenProvider.SaveGuestUserId("");
        ZunTokenProvider.SaveUserId(null);
        ZunTokenProvider.SaveLastLoginPlatformUserId("");
        // The entries stand in call order. User id and platform user id share one message, hence
        // the repeated text.
        Assert.Equal(["[ZUN]: GuestDeviceId must not be null or empty.", "[ZUN]: userId must not be null or empty.", "[ZUN]: userId must not be null or empty."],
            _f.Sink.Entries.Where(e => e.Type == LogType.Exception).Select(e => e.Text));
        // EnumerateFiles throws when the folder does not exist, so Exists goes first. The pattern
        // also matches the key file, so a refused save may not create even that.
        Assert.False(Directory.Exists(_f.SystemInfo.PersistentDataPath) && Directory.EnumerateFiles(_f.SystemInfo.PersistentDataPath, "valto-client*").Any());
        Assert.False(ZunTokenProvider.TryGetGuestUserId(out var id));
        Assert.Equal("", id);
        Assert.False(ZunTokenProvider.TryGetRefreshTokenData(out _));
    }

    [Theory]
    [InlineData(Damage.None, PlatformType.Guest)]
    [InlineData(Damage.Missing, PlatformType.None)]
    [InlineData(Damage.OtherRecord, PlatformType.None)]
    [InlineData(Damage.Garbage, PlatformType.None)]
    public void The_last_login_reads_as_none_when_missing_or_damaged_and_the_file_stays(Damage damage, PlatformType expected)
    {
        ZunTokenProvider.SaveLastLoginType(PlatformType.Guest);
        Spoil(ZunTokenProvider.LastLoginInfoPath, damage);
        Assert.Equal(expected, ZunTokenProvider.GetLastLoginType());
        // The return value follows the login type: None gives false, whether it comes from a
        // missing file, a damaged one or, further down, a record that really holds None.
        Assert.Equal(expected != PlatformType.None, ZunTokenProvider.TryGetLastLoginType(out _));
        Assert.Equal(damage != Damage.Missing, File.Exists(ZunTokenProvider.LastLoginInfoPath));
        Assert.Equal(damage is Damage.OtherRecord or Damage.Garbage, _f.Sink.Entries.Any(e => e.Type == LogType.Warning));

        ZunTokenProvider.SaveLastLoginType(PlatformType.None); // stored, yet "no last login"
        Assert.False(ZunTokenProvider.TryGetLastLoginType(out var none));
        Assert.Equal(PlatformType.None, none);
    }

    [Fact]
    public void The_desktop_files_user_id_platform_user_id_and_method_read_back_and_recover_from_damage()
    {
        ZunTokenProvider.SaveUserId("u1");
        ZunTokenProvider.SaveLastLoginPlatformUserId("steam-7");
        ZunTokenProvider.SaveLastLoginMethodType(LoginMethodType.Headless);
        Assert.Equal(("u1", "steam-7", LoginMethodType.Headless),
            (ZunTokenProvider.GetUserId(), ZunTokenProvider.GetLastLoginPlatformUserId(), ZunTokenProvider.GetLastLoginMethodType()));

        // The same damage meets three different reactions: the user id file stays, the platform
        // user id file is deleted by its first read, and the login method falls back to None.
        foreach (var path in new[] { ZunTokenProvider.UserIdPath, ZunTokenProvider.LastLoginPlatformUserIdPath, ZunTokenProvider.LastLoginMethodPath })
            File.WriteAllText(path, "not a record");
        Assert.Equal("", ZunTokenProvider.GetUserId()); // a warning; the file stays for the next write
        Assert.True(File.Exists(ZunTokenProvider.UserIdPath));
        Assert.Equal("", ZunTokenProvider.GetLastLoginPlatformUserId());
        Assert.Contains(_f.Sink.Entries, e => e.Text.Contains("file is corrupted. Remove the file.", StringComparison.Ordinal));
        Assert.False(File.Exists(ZunTokenProvider.LastLoginPlatformUserIdPath));
        // The read before this one deleted the file, so this takes the path for a missing file and
        // gives the same empty text.
        Assert.Equal("", ZunTokenProvider.GetLastLoginPlatformUserId());
        Assert.Equal(LoginMethodType.None, ZunTokenProvider.GetLastLoginMethodType());

        ZunTokenProvider.DeleteUserId();
        ZunTokenProvider.DeleteUserId(); // nothing to delete: nothing happens
        Assert.False(ZunTokenProvider.TryGetUserId(out _));
    }

    [Fact]
    public void The_files_are_owner_only_and_no_token_or_credential_stands_on_the_disk()
    {
        // The session does the saving here, so the list of files below shows what a guest login
        // writes, not just what single calls to the provider write.
        var session = new LoginSession(_f.Client, ZunSDK.GetCoroutineRunner()) { AttemptingLoginPlatform = PlatformType.Guest };
        const string access = "eyJhbGciOiJSUzI1NiJ9.access-secret-4711";
        const string refresh = "refresh-secret-0815";
        const string guest = "0f8e2c4a#guest-credential-99";
        ZunTokenProvider.SaveGuestUserId(guest);
        session.SetSession(new TokenData { AccessToken = access, RefreshToken = refresh, UserId = "u1", Namespace = "ValtoRacing", AccessTokenExpiresIn = 3600 });
        var files = Directory.GetFiles(_f.SystemInfo.PersistentDataPath, "valto-client*");
        // GetFiles promises no order, hence the sort. The exact list also shows that this guest
        // session writes no valto-client-u file.
        Assert.Equal(["valto-client-g", "valto-client-k", "valto-client-l", "valto-client-t"], files.Select(Path.GetFileName).Order());
        foreach (var file in files)
        {
            var bytes = File.ReadAllBytes(file);
            // Text may stand on the disk as UTF-8 or UTF-16. Latin-1 turns each byte into one
            // character, so no byte is lost to an invalid sequence.
            var texts = new[] { Encoding.UTF8.GetString(bytes), Encoding.Unicode.GetString(bytes), Encoding.Latin1.GetString(bytes) };
            // The scrambled token is on the list because the scramble can be undone with the
            // namespace alone, so its output must not be readable in the file either.
            foreach (var secret in new[] { access, refresh, guest, "secret", "guest-credential", ZunTokenProvider.Scramble(refresh, "ValtoRacing") })
                Assert.DoesNotContain(texts, t => t.Contains(secret, StringComparison.Ordinal));
            // Owner read and write is mode 600. GetUnixFileMode is not supported on Windows, hence
            // the guard.
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }
        Assert.DoesNotContain(files, f => f.EndsWith(".tmp", StringComparison.Ordinal));
        // The header of the envelope stays readable outside the sealed part. The match covers
        // field order and spacing, so indenting the JSON or moving a field breaks it.
        Assert.Contains("\"tag\":\"zun-record\",\"version\":1,\"kind\":\"RefreshTokenData\"", File.ReadAllText(ZunTokenProvider.TokenPath));
    }

    [Fact]
    public void A_write_that_fails_leaves_the_old_file_whole_and_is_logged()
    {
        ZunTokenProvider.SaveRefreshTokenData(Tokens("old"));
        var before = File.ReadAllBytes(ZunTokenProvider.TokenPath);
        Directory.CreateDirectory(ZunTokenProvider.TokenPath + ".tmp"); // the temporary file cannot be made
        ZunTokenProvider.SaveRefreshTokenData(Tokens("new"));
        // A save goes through the .tmp path first, so a failure there comes before the real file
        // is touched.
        Assert.Equal(before, File.ReadAllBytes(ZunTokenProvider.TokenPath));
        Assert.True(ZunTokenProvider.TryGetRefreshTokenData(out var read));
        Assert.Equal("old", read!.refresh_token);
        Assert.Contains(_f.Sink.Entries, e => e.Type == LogType.Exception && e.Text.Contains("Failed to save refresh token data.", StringComparison.Ordinal));
        // A null answer is logged and not thrown, so a caller sees no exception.
        ZunTokenProvider.SaveRefreshTokenData(null);
        Assert.Contains(_f.Sink.Entries, e => e.Text.Contains("token data must not be null.", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("valto-client", true)]
    [InlineData("Client_1.2", true)]
    [InlineData("../evil", false)]
    [InlineData("a/b", false)]
    [InlineData(".hidden", false)]
    [InlineData("", false)]
    [InlineData("c:x", false)]
    public void Only_a_file_name_safe_client_id_names_the_files(string clientId, bool safe)
    {
        Assert.Equal(safe, ZunTokenProvider.IsSafeFileName(clientId));
        ZunSDK.SetConfig(new ZunConfig { Stage = "live", Namespace = "ValtoRacing", ClientId = clientId, BaseUrl = "http://127.0.0.1:7060" });
        ZunTokenProvider.SaveGuestUserId("dev#g1");
        // With a refused client id neither call throws: the save stores nothing and the read gives
        // empty text.
        Assert.Equal(safe ? "dev#g1" : "", ZunTokenProvider.GetGuestUserId());
        var parent = Path.GetDirectoryName(_f.SystemInfo.PersistentDataPath)!;
        // With "../evil" the guest file would be the data folder plus "../evil-g", which is evil-g
        // in the parent folder.
        Assert.False(File.Exists(Path.Combine(parent, "evil-g")));
    }

    [Fact]
    public void A_guest_style_id_is_the_device_id_and_the_second_and_a_guest_credential_the_device_id_and_128_random_bits()
    {
        var id = ZunTokenProvider.CreateGuestUserId();
        // The part after # is the current second, so two ids made on one device within the same
        // second are equal.
        Assert.Equal("0f8e2c4a1b3d4e5f9a7b6c5d4e3f2a1b#" + Time.UtcNow.ToUnixTimeSeconds(), id);
        var a = ZunTokenProvider.CreateGuestCredential();
        var b = ZunTokenProvider.CreateGuestCredential();
        // 16 random bytes take 22 base64url characters without padding: 22 x 6 = 132 bits, enough
        // for the 128.
        Assert.Matches("^0f8e2c4a1b3d4e5f9a7b6c5d4e3f2a1b#[A-Za-z0-9_-]{22}$", a);
        Assert.NotEqual(a, b);
        Assert.False(File.Exists(ZunTokenProvider.GuestUserIdPath)); // not stored
    }
}
