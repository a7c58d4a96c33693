using Game.ClientState;
using Game.Core;
using Game.Lobby.Shell;

namespace Game.Lobby;

/// <summary>
/// The lobby scene's HUD: the page shown now, the page changes and the touch blocks. Stand-in for the lobby shell's
/// HUD until the lobby is built: a page change swaps the page object at once (no page animation), then runs the
/// completion callback. The lobby scene sets it as the scene's HUD (<c>GameManager.SceneHud</c>) and forwards the
/// lobby events' page changes and blocks to it. Main thread.
/// </summary>
public class HUDLobby
{
    /// <summary>The base of the HUD's page controllers: the HUD they serve, then their asset check and initialisation.</summary>
    public abstract class LobbyControllerBase : Engine.Component
    {
        protected HUDLobby? _hudLobby;

        /// <summary>Runs <paramref name="onNext"/> when the controller's assets are ready.</summary>
        public virtual void CheckAssetInitialized(Action onNext) => onNext();

        /// <summary>Called once by the HUD; <paramref name="onAssetInit"/> runs when the controller is ready.</summary>
        public virtual void Initialize(HUDLobby hudLobby, Action? onAssetInit)
        {
            _hudLobby = hudLobby;
            onAssetInit?.Invoke();
        }
    }

    /// <summary>The page shown now, or none.</summary>
    public BasePage? CurPage { get; set; }

    public LobbyPageType CurPageType => CurPage?.PageType ?? LobbyPageType.Max;

    /// <summary>The 3D event viewer the popups show models through, or none.</summary>
    public Lobby3DEventViewer? EventViewer { get; set; }

    /// <summary>The blocks in force now; touches on the pages are refused while any is set.</summary>
    public LobbyBlockType BlockFlags { get; private set; }

    public bool IsBlocked => BlockFlags != LobbyBlockType.None;

    /// <summary>How many page changes ran (a page change to the page shown now counts too).</summary>
    public int PageChangeCount { get; private set; }

    /// <summary>Raised after a page was left (with the page left) and after a page was entered (with the page entered).</summary>
    public event Action<LobbyPageType>? PageLeft;

    public event Action<LobbyPageType>? PageEntered;

    /// <summary>Shows the page of <paramref name="type"/>: the current one is left, the new one entered, then <paramref name="completeCallback"/> runs.</summary>
    public virtual void ChangePage(LobbyPageType type, Action? completeCallback = null, bool playSound = true, object?[]? values = null)
    {
        PageChangeCount++;
        var left = CurPage;
        if (left is not null)
        {
            left.IsEntered = false;
            PageLeft?.Invoke(left.PageType);
        }
        var page = CreatePage(type);
        page.IsEntered = true;
        CurPage = page;
        PageEntered?.Invoke(type);
        completeCallback?.Invoke();
    }

    /// <summary>Sets or clears the given block bits; the others stay.</summary>
    public void SetActiveBlock(LobbyBlockType blockType, bool isBlock) =>
        BlockFlags = isBlock ? BlockFlags | blockType : BlockFlags & ~blockType;

    /// <summary>A lobby event: page changes (the page's number first) and blocks (type and flag) act here; others are not the HUD's.</summary>
    public void OnLobbyEvent(LobbyEvent lobbyEvent)
    {
        switch (lobbyEvent.Type)
        {
            case LobbyEvent.EventType.ChangePage when lobbyEvent.ValueINT is { Count: > 0 }:
                var page = lobbyEvent.GetIntValue(0);
                if (Enum.IsDefined(typeof(LobbyPageType), page) && page != (int)LobbyPageType.Max) ChangePage((LobbyPageType)page);
                else Engine.Log.Warning($"[HUDLobby] a page change to unknown page {page} was ignored");
                break;
            case LobbyEvent.EventType.Block when lobbyEvent.ValueObject is { Count: > 0 } && lobbyEvent.GetObjectValue(0) is LobbyBlockType block:
                SetActiveBlock(block, lobbyEvent.GetBoolValue(0));
                break;
        }
    }

    protected virtual BasePage CreatePage(LobbyPageType type) => type == LobbyPageType.WaitingRoom ? new UIWaitingRoomPage() : new BasePage(type);
}
