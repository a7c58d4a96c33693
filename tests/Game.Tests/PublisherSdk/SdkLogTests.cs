/*
 * Checks what the SDK's log writes to the sink, the file and the remote service, which names the
 * telemetry constants hold, and a few address, text and token helpers. A log test creates an
 * SdkFixture, writes through the static ZunLog, then reads the result from the fixture's sink, its
 * sender or the log file. ZunLog is shared by the whole process, so the fixture has to come first
 * and the class belongs to the engine collection. The tests of constants and helpers call static
 * members directly and need no fixture.
 */
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Game.PublisherSdk.Core;

namespace Game.Tests.PublisherSdk;

[Collection(EngineCollection.Name)]
public sealed class SdkLogTests
{
    /// <summary>
    /// The path is asked for at each call, because it depends on the fixture in use. A file that
    /// does not exist yet reads as empty text.
    /// </summary>
    private static string FileText() => File.Exists(ZunLog.Handler.LogFilePath) ? File.ReadAllText(ZunLog.Handler.LogFilePath) : string.Empty;

    [Fact]
    public void Debug_lines_and_dumps_need_the_debug_switch_warnings_do_not()
    {
        using var f = new SdkFixture(debugLog: false);
        ZunLog.Log("debug line");
        ZunLog.LogHttpReq(HttpRequestBuilder.CreateGet("http://h/x").GetResult());
        ZunLog.LogWarning("warned");
        // Read after the warning was written, so the missing debug line and dump are not explained
        // by a missing file.
        Assert.DoesNotContain("debug line", FileText());
        Assert.DoesNotContain("HTTP", FileText());
        Assert.Contains(f.Sink.Entries, e => e.Type == LogType.Warning && e.Text == "[ZUN]: warned");
        // The file line carries a time and a level that the sink's text lacks. Multiline lets the
        // pattern match one line among others, and the optional \r accepts either line ending.
        Assert.Matches(new Regex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d Warning \[ZUN\]: warned\r?$", RegexOptions.Multiline), FileText());
        Assert.Matches(@"sdk_log_\d{6}\.log$", ZunLog.Handler.LogFilePath);
    }

    [Fact]
    public void A_request_dump_has_title_body_and_masked_headers()
    {
        using var f = new SdkFixture(debugLog: true);
        // One secret sits in the address, one in the body and one in a header, each beside a
        // harmless value (x=1, n=2, the platform) that must stay readable.
        var request = new HttpRequestPrototype { Method = "POST", Url = "https://h/iam/v3/oauth/token?code=C1&x=1", BodyBytes = """{"refresh_token":"R1","n":2}"""u8.ToArray() };
        request.Headers["Authorization"] = "Basic SECRET";
        request.Headers["Content-Type"] = "application/json";
        request.Headers["x-zun-platform"] = "AOS";
        ZunLog.LogHttpReq(request);
        var text = f.Sink.Entries.Single(e => e.Text.Contains(">>", StringComparison.Ordinal)).Text;
        var lines = text["[ZUN]: ".Length..].Split('\n');
        Assert.Matches(@"^HTTP <color=#[0-9A-F]{6}> >> POST https://h/iam/v3/oauth/token\?code=\*\*\*&x=1</color>$", lines[0]);
        Assert.Equal("""{"refresh_token":"***","n":2}""", lines[1]);
        Assert.Equal("", lines[2]);
        // The dump ends with a line break, so Split leaves an empty last element, which the
        // expected list has to include.
        Assert.Equal(["Authorization : ***", "Content-Type : application/json", "x-zun-platform : AOS", ""], lines[3..]);
        Assert.DoesNotContain("SECRET", FileText());
        Assert.DoesNotContain("R1", FileText());

        var response = new OrvanHttpResponseAdapter(request.Url, 413, """{"access_token":"A1"}"""u8.ToArray(), new() { ["Set-Cookie"] = "s=COOKIE" });
        // The request is passed along with the answer: the title takes its method, and both dumps
        // share one colour, which lets a reader pair them.
        ZunLog.LogHttpRes(request, response);
        var res = f.Sink.Entries.Single(e => e.Text.Contains("<<", StringComparison.Ordinal)).Text;
        Assert.Contains("<< POST 413(Request Entity Too Large) https://h/", res);
        Assert.Equal(GetColor(text), GetColor(res));
        // The dump's colour is drawn at random and may spell "A1" itself.
        var said = res.Replace(GetColor(res), string.Empty, StringComparison.Ordinal);
        Assert.DoesNotContain("A1", said);
        Assert.DoesNotContain("COOKIE", said);
    }

    /// <summary>
    /// Gives the first colour in the dump, or empty text if there is none. Two empty results would
    /// compare equal, but the Replace that follows throws on an empty search text.
    /// </summary>
    private static string GetColor(string dump) => Regex.Match(dump, "#[0-9A-F]{6}").Value;

    /// <summary>
    /// A code without a phrase, such as 306 or 418, gives the fixed unknown text and does not
    /// throw.
    /// </summary>
    [Theory]
    [InlineData(306, "Unknown HTTP Code")]
    [InlineData(418, "Unknown HTTP Code")]
    [InlineData(413, "Request Entity Too Large")]
    [InlineData(204, "No Content")]
    public void Reason_phrases(long code, string phrase) => Assert.Equal(phrase, ZunLog.ParseHttpCodeToString(code));

    /// <summary>
    /// The id is hashed as decimal text, and the first five lower-case hex digits are kept: the MD5
    /// of "1234" starts with 81dc9.
    /// </summary>
    [Fact]
    public void Process_hash_is_the_md5_prefix_of_the_id() => Assert.Equal("81dc9", ZunLog.HashOf(1234));

    [Fact]
    public void An_unreachable_remote_log_gives_one_warning_and_no_retry()
    {
        using var f = new SdkFixture();
        f.Sender.Answer = _ => Task.FromResult(new WebRequestResult(0, null, null, "Connection refused"));
        var record = new ZunClientRemoteLog("500", "", "");
        ZunLog.PostAsync(record).WaitWithin();
        // A single exchange shows that the failed post is neither repeated nor reported by another
        // post; it is only warned about locally.
        Assert.Single(f.Sender.Sent);
        Assert.Single(f.Sink.Entries, e => e.Type == LogType.Warning);
        Assert.Contains("Connection refused", f.Sink.Entries.Single(e => e.Type == LogType.Warning).Text);
    }

    [Fact]
    public void Remote_posts_set_no_time_limit_of_their_own_and_write_every_member()
    {
        using var f = new SdkFixture();
        // Nullable, so that a sender that was never called cannot be mistaken for one that was
        // given a limit.
        TimeSpan? limit = null;
        var sender = new LimitRecorder(t => limit = t);
        // Set after the fixture is built, because its constructor installs a sender of its own.
        ZunLog.RemoteSender = sender;
        ZunLog.PostAsync(new ZunClientRemoteLog("1", "f", "t")).WaitWithin();
        Assert.Equal(Timeout.InfiniteTimeSpan, limit);
        var json = Encoding.UTF8.GetString(sender.Body!);
        Assert.Contains("\"zunsdk-envname\":\"live\"", json);
        Assert.Contains("\"zunsdk-gamename\":\"ValtoRacing\"", json);
        // Unlike the error dump, a record writes an unset member as null and does not leave it
        // out.
        Assert.Contains("\"zunsdk-userid\":null", json);
        Assert.Contains("\"zunsdk-ver\":\"2.10.0\"", json);
        Assert.Contains("\"zunsdk-platformtype\":\"Android\"", json);
    }

    /// <summary>
    /// Hands the time limit to the test and keeps the last body, two things the test reads after
    /// the post has ended.
    /// </summary>
    private sealed class LimitRecorder(Action<TimeSpan> seen) : IWebRequestSender
    {
        public byte[]? Body;

        public Task<WebRequestResult> SendAsync(WebRequestData request, TimeSpan timeout)
        {
            seen(timeout);
            Body = request.Body;
            return Task.FromResult(ScriptedSender.Ok());
        }

        public void ClearCookies(Uri address)
        {
        }
    }

    [Fact]
    public void Entry_steps_are_76_texts_by_the_rule_with_their_exceptions()
    {
        var fields = typeof(ZunClientLogModels.EntryStep).GetFields();
        // Count, first name and last name are pinned, so adding or removing a step means changing
        // this test too.
        Assert.Equal(76, fields.Length);
        Assert.Equal("AppInit", fields[0].Name);
        Assert.Equal("AccountDeletionRequestSuccess", fields[^1].Name);
        Assert.Equal("haid_link_try", ZunClientLogModels.EntryStep.HaidLinkTry);
        Assert.Equal("expose_login_qr", ZunClientLogModels.EntryStep.ExposeLoginQr);
        // By the rule a text is the constant's name in snake case, as in haid_link_try. This
        // constant and the next one hold texts that differ from their names and must stay so.
        Assert.Equal("try_open_browser", ZunClientLogModels.EntryStep.ExposeBrowser);
        Assert.Equal("websocket_connect", ZunClientLogModels.EntryStep.WebSockerConnect);
        // The name contains the single character U+FB01, not the letters f and i. Looking it up by
        // an escaped name keeps that visible, and retyping the constant with plain letters would
        // make the lookup fail.
        var ligature = (string)typeof(ZunClientLogModels.EntryStep).GetField("GameServerMaintenanceCon\uFB01rm")!.GetValue(null)!;
        Assert.Equal("game_server_maintenance_con\uFB01rm", ligature);
        // The ligature takes three bytes in UTF-8 and the "rm" after it two.
        Assert.Equal(Encoding.UTF8.GetByteCount("game_server_maintenance_con") + 3 + 2, Encoding.UTF8.GetByteCount(ligature));
        Assert.Equal([0xEF, 0xAC, 0x81], Encoding.UTF8.GetBytes("\uFB01"));
    }

    /// <summary>The SDK's modules name the telemetry events and steps by the constants, never by a text of their own.</summary>
    [Fact]
    public void No_sdk_source_spells_a_log_name_the_constants_hold()
    {
        // IsLiteral keeps the const fields, and the set holds their values from all nested types.
        var texts = typeof(ZunClientLogModels).GetNestedTypes()
            .SelectMany(t => t.GetFields()).Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToHashSet();
        // Climbs from the test's output folder to the one that holds the solution file. If none
        // does, root ends as null and the next check fails.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Racing.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        var folder = Path.Combine(root!.FullName, "src", "Game", "publisher_sdk");
        var spelt = new List<string>();
        foreach (var file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
        {
            // The file that defines the constants must spell them, and obj holds build output, so
            // both are skipped.
            if (Path.GetFileName(file) == "ZunClientLogModels.cs" || file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            var lines = File.ReadAllLines(file);
            // The pattern takes quoted texts without a quote or backslash inside, so a literal
            // with an escape is not compared. Finds are collected first, so one failure lists them
            // all.
            for (int i = 0; i < lines.Length; i++)
                foreach (Match m in Regex.Matches(lines[i], "\"([^\"\\\\]*)\""))
                    if (texts.Contains(m.Groups[1].Value)) spelt.Add($"{Path.GetFileName(file)}:{i + 1} \"{m.Groups[1].Value}\"");
        }
        Assert.True(spelt.Count == 0, "log names spelt out instead of ZunClientLogModels:\n" + string.Join("\n", spelt));
    }

    /// <summary>
    /// https becomes wss for any host, while http becomes ws only for the local host. Everything
    /// else, empty text included, gives empty text and no exception. A result ends in exactly one
    /// slash, so a path such as lobby/ can be appended directly.
    /// </summary>
    [Theory]
    [InlineData("https://sdk.example.com", "wss://sdk.example.com/")]
    [InlineData("https://sdk.example.com/", "wss://sdk.example.com/")]
    [InlineData("https://sdk.example.com:8443/api/", "wss://sdk.example.com:8443/api/")]
    [InlineData("http://127.0.0.1:7060", "ws://127.0.0.1:7060/")]
    [InlineData("http://localhost:7060/base", "ws://localhost:7060/base/")]
    [InlineData("http://sdk.example.com", "")]
    [InlineData("ftp://sdk.example.com", "")]
    [InlineData("", "")]
    public void Websocket_address_keeps_host_port_and_path(string url, string expected)
    {
        var ws = ZunUtil.ConvertUrlToWebSocketUrl(url);
        Assert.Equal(expected, ws);
        if (ws.Length > 0) Assert.DoesNotContain("//lobby/", ws + "lobby/");
    }

    [Fact]
    public void Text_and_token_helpers()
    {
        Assert.Equal("Login Complete", StringExtension.AddSpaceToString("LoginComplete", StringExtension.StringCases.PascalCase));
        Assert.Equal("try auto login", StringExtension.AddSpaceToString("try_auto_login", StringExtension.StringCases.SnakeCase));
        // A mixed-case word is lowered after its first letter, while a word all in capitals stays
        // as it is.
        Assert.Equal("Hello World NASA", StringExtension.CapitalizeAllLetter("hello wORLD NASA"));
        Assert.Equal("GOOGLE", ZunExtension.ConvertUpperStoreString(StoreType.PlayStationStore));
        Assert.Equal("GOOGLE", ZunExtension.ConvertUpperStoreString(StoreType.GooglePlayStore));
        Assert.True(ZunExtension.IsGuest(PlatformType.Device));
        Assert.False(ZunExtension.IsGuest(PlatformType.Google));
        // Five characters leave a remainder of 1 when divided by 4, a length no base64 text can
        // have.
        Assert.Equal("Illegal base64url string!", Assert.Throws<FormatException>(() => JwtDecoder.Base64UrlDecode("abcde")).Message);
        Assert.Equal("", JwtDecoder.Base64UrlDecode(""));
        // Builds the middle part as a token carries it: base64 without padding and with the two
        // URL-safe characters. The decoded result comes from this part alone, so "h" and "s" can
        // stand for the other two.
        var payload = Convert.ToBase64String("""{"sub":"u1"}"""u8.ToArray()).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        Assert.Equal("u1", JwtDecoder.DecodeJwtToken<Dictionary<string, string>>("h." + payload + ".s")!["sub"]);
        // No bytes and the JSON word null both give null, so callers must check before use.
        Assert.Null(JsonExtension.ToObject<object>(Array.Empty<byte>()));
        Assert.Null(JsonExtension.ToObject<Holder>("null"u8.ToArray()));
        // The JSON name differs from the field in case, so this passes only if the parser ignores
        // case and fills public fields.
        Assert.Equal(5, JsonExtension.ToObject<Holder>("""{"ErrorCode":5}""")!.errorCode);
    }

    /// <summary>An answer shape with a public field, as the SDK's own are; its start value is one no parse gives.</summary>
    private sealed class Holder
    {
        public int errorCode = -1;
    }
}
