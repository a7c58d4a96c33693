using Engine;
using Game.ClientState;
using Game.Lobby.Shell;
using Game.Protocol;
using Game.Protocol.Packet;
using Game.Tests.Lobby;
using static Game.ClientState.LobbyPageType;

namespace Game.Tests.GaragePages;

/// <summary>
/// The code-built lobby HUD with the garage's pages: the requests the pages send are captured in order, answers go
/// through the test's own dispatcher, and a page opens the way a player reaches it (the lobby world, its home page,
/// then the page).
/// </summary>
public abstract class GaragePageTest : LobbyHudTest
{
    protected readonly List<IPacket> _sent = [];
    protected readonly ResponseWrapper _wrapper = new();

    protected GaragePageTest()
    {
        ClientRequest.Sender.Set((packet, _) =>
        {
            _sent.Add(packet);
            return true;
        });
        ClientRequest.FallbackWrapper = _wrapper;
    }

    /// <summary>
    /// Builds the HUD and opens <paramref name="type"/> from the lobby world through <paramref name="home"/>; the events
    /// posted before the last change are cleared. A page that came up without its view fails here with the errors the
    /// change logged (a failed change is logged and swallowed by the HUD, so the view's absence alone says nothing).
    /// </summary>
    protected BasePage OpenFrom(LobbyPageType home, LobbyPageType type)
    {
        Build();
        Show(LobbyWorld);
        Show(home);
        Posted.Clear();
        Show(type);
        var page = Hud.CurPage;
        if (page?.PageType != type || page.PageView is null)
        {
            var errors = LogSink.Entries.Where(e => e.Type is LogType.Error or LogType.Exception or LogType.Warning).Select(e => e.Text);
            Assert.Fail($"{type} opened as {page?.PageType.ToString() ?? "no page"} {(page?.PageView is null ? "without" : "with")} its view; logged:\n"
                        + string.Join("\n", errors));
        }
        return page;
    }
}
