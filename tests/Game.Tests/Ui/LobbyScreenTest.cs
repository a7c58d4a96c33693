using Engine;
using Game.ClientState;
using Game.Core;
using Game.Protocol;
using Game.UI;

namespace Game.Tests.Ui;

/// <summary>
/// A lobby screen on the popup test runtime: settings in memory, the requests sent recorded, answers handed to the
/// dispatcher's handlers as the networking library does, the server clock at <see cref="Now"/> and the code-built
/// templates registered. What the screen shows (messages, toasts) each base catches itself.
/// </summary>
public abstract class LobbyScreenTest : PopupTest
{
    protected readonly ResponseWrapper Wrapper = new();
    protected readonly List<IPacket> Sent = [];
    protected DateTime Now = new(2026, 12, 28, 12, 0, 0, DateTimeKind.Utc);

    protected LobbyScreenTest()
    {
        Engine.Settings.Store = new MemorySettingsStore();
        ClientRequest.FallbackWrapper = Wrapper;
        ClientRequest.Sender.Set((packet, _) =>
        {
            Sent.Add(packet);
            return true;
        });
        ClientClock.Source.Set(() => Now);
        UiFactory.RegisterTemplates();
        Game.App.GameTemplates.RegisterAll();
    }

    /// <summary>Hands an answer to the dispatcher's handler of its code, then runs frames.</summary>
    protected void Deliver(IPacket packet)
    {
        var row = ResponseWrapper.Rows.First(r => r.Code == packet.GetPacketID() && r.MessageType == packet.GetType());
        row.Bind(Wrapper)!.Execute(packet);
        Frames(2);
    }
}
