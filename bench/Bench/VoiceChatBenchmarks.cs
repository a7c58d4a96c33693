/*
 * Setup builds the search tree, three texts and a local voice client that is logged in and joined
 * to the World channel. The search and truncation benchmarks use only the tree and the texts.
 * ReceiveAtCap goes through the client, so it depends on the login, the join and the first
 * deliveries having run in that order.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.DataTables;
using Game.Lobby.Social;

namespace Bench;

/// <summary>
/// The chat's text work: the forbidden-word searches and masking of a 200-byte text over 1,000 and 5,000 words, the
/// byte-budget cut of a 10 KB text and of one that fits, and a channel message received at the 50-message cap (which
/// allocates nothing beyond the message, made once here).
/// </summary>
[MemoryDiagnoser]
public class VoiceChatBenchmarks
{
    private AhoCorasickTree _tree = null!;
    private string _text = null!;
    private string _long = null!;
    private string _short = null!;
    private EngineRuntime _runtime = null!;
    private LocalVoiceClient _client = null!;
    private VivoxMessage[] _messages = null!;
    private int _next;

    [Params(1000, 5000)]
    public int Words { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        // The fixed seed repeats the same words on every run. The text is drawn after the word
        // list from the same sequence, so it differs between the two word counts.
        var random = new Random(7);
        string Word() => new([.. Enumerable.Range(0, random.Next(3, 8)).Select(_ => (char)('a' + random.Next(26)))]);
        _tree = new AhoCorasickTree();
        _tree.InitWords([.. Enumerable.Range(0, Words).Select(_ => new ForbiddenWordDataTable { Key = Word(), FilterChat = true })]);
        var text = new StringBuilder();
        while (text.Length < 200) text.Append(Word()).Append(' ');
        _text = text.ToString(0, 200);
        // Each of the 3,414 Hangul syllables takes 3 bytes, so with the two ASCII letters the text
        // is 10,244 bytes.
        _long = new string('가', 3414) + "ab"; // about 10 KB of UTF-8
        _short = "short enough";

        _runtime = EngineRuntime.CreateHeadless();
        _client = new LocalVoiceClient(new LocalVoiceService());
        VivoxManager.Initialize(_client, new VoiceServiceSettings("local", "local", "bench")).GetAwaiter().GetResult();
        VivoxManager.LoginToVivox("1", "bench");
        _runtime.RunFrames(3, 1f / 60f);
        VivoxManager.JoinChannel(ChatChannelType.World, "1");
        _runtime.RunFrames(4, 1f / 60f);
        var world = VivoxManager.GetChannelInfo(ChatChannelType.World)!;
        world.MsgCallback = static _ => { };
        _messages = [.. Enumerable.Range(0, 64).Select(i => new VivoxMessage { ChannelName = world.ChannelName, SenderPlayerId = "5", MessageText = $"00000003 message {i}" })];
        // Fills the channel up to the cap beforehand, so the measured deliveries don't include its
        // growth.
        for (int i = 0; i < VivoxManager.MAX_MESSAGE_COUNT; i++) _client.Deliver(_messages[i]);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
    }

    [Benchmark]
    public bool Contains() => _tree.Contains(_text, true);

    [Benchmark]
    public int FindAll()
    {
        int n = 0;
        foreach (var _ in _tree.FindAll(_text, true)) n++;
        return n;
    }

    [Benchmark]
    public string ReplaceAll() => _tree.ReplaceAll(_text, '*');

    [Benchmark]
    public string TruncateLong() => VivoxManager.TruncateByByteSize(_long, VivoxManager.MaxTextBytes, Encoding.UTF8);

    [Benchmark]
    public string TruncateFits() => VivoxManager.TruncateByByteSize(_short, VivoxManager.MaxTextBytes, Encoding.UTF8);

    /// <summary>
    /// The mask cycles through the 64 prepared messages and stays within 0 to 63 even if the
    /// counter overflows to a negative value.
    /// </summary>
    [Benchmark]
    public void ReceiveAtCap() => _client.Deliver(_messages[_next++ & 63]);
}
