using BenchmarkDotNet.Attributes;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.UI.Localization;

namespace Bench;

/// <summary>
/// The SDK's lobby notification frame (a message notice of five payload fields: header read and payload fill) and
/// the language converter on three inputs (a locale string, a region-mapped tag and a store client's language name).
/// </summary>
[MemoryDiagnoser]
public class SdkWireBenchmarks
{
    private const string Frame = "type: messageNotif\nfrom: system\nto: user-1\ntopic: in-game-notification\n"
        + "payload: {\"title\":\"T\",\"message\":\"M\",\"displayPosition\":\"BOTTOM\",\"displayDurationMillis\":4000}\n"
        + "sentAt: 2024-05-01T03:00:00Z";

    [GlobalSetup]
    public void Setup()
    {
        ZunLanguageConverter.InitZunLanguageConverter();
        if (LobbyParser.ReadPayload<Notification>(Frame, out var n) != ErrorCode.None || n!.topic != "in-game-notification")
            throw new InvalidOperationException("The benchmark frame does not read.");
    }

    [Benchmark]
    public ErrorCode FiveFieldFrame()
    {
        var header = LobbyParser.ReadHeader(Frame, out _, out _);
        return header != ErrorCode.None ? header : LobbyParser.ReadPayload<Notification>(Frame, out _);
    }

    [Benchmark]
    public int LanguageOfThreeInputs() =>
        ZunLanguageConverter.ZunGetLanguage("en_US")!.Length
        + ZunLanguageConverter.ZunGetLanguage("es-AR")!.Length
        + ZunLanguageConverter.ZunGetLanguage("schinese")!.Length;
}
