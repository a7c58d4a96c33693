using Engine;
using Game.App;
using Game.ClientState;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Protocol.Packet.Lobby;
using Game.Race.Actors;
using Game.Race.Presentation;
using Game.UI;

namespace Game.Lobby.World;

/// <summary>
/// A collectable coin of the lobby world. Touching it asks the server for a daily coin within the daily cap and the
/// cap between two races; at a cap it only vanishes (the daily cap with a toast, the other with the race invitation
/// once). Answers come back in order on the lobby connection, so coins waiting for an answer queue first in, first
/// out and each answer goes to its own coin. A vanished coin stays hidden for this world. Main thread.
/// </summary>
public sealed class WorldCoin : Component
{
    public int _serialNo = 1;
    public SceneObject? _coin;
    public SceneObject? _fxGet;
    public string _overflowMsgKey = "World_Coin_DailyMax";

    private ActorVehicle? _actor;
    private bool _pending;

    private sealed class State
    {
        public readonly Queue<WorldCoin> Pending = new();
        public Action<ResponseWorldCoin>? Listener;
    }

    private static State S => RuntimeServices.Of<State>();

    private static Queue<WorldCoin> Pending => S.Pending;

    /// <summary>Coins waiting for the server's answer, oldest first.</summary>
    public static int PendingCount => Pending.Count;

    /// <summary>The coin is still to be collected.</summary>
    public bool IsShown => (_coin ?? SceneObject).ActiveSelf;

    public bool IsWaiting => _pending;

    public void Gain(ActorVehicle actor)
    {
        if (!IsShown || _pending || LobbyWorldManager.Instance is not { } manager) return;
        _actor = actor;
        if (manager.GainDailyCoinCount >= manager.MaxDailyCoinCount)
        {
            ActiveFx();
            ShowDailyOverflow(manager);
            return;
        }
        if (manager.GainWorldCoinCount >= manager.MaxWorldCoinCount)
        {
            ActiveFx();
            manager.ShowWorldCoinOverMsg();
            return;
        }
        if (!ClientRequest.Send(new RequestWorldCoin { DailyCointSN = _serialNo }, false)) return;
        _pending = true;
        var s = S;
        s.Pending.Enqueue(this);
        if (s.Listener is null && ClientRequest.Wrapper is { } wrapper)
        {
            s.Listener = OnAnswer;
            wrapper.AddCallback(Game.Protocol.LobbyS2C.ProtocolCode.RESPONSE_WORLD_COIN, s.Listener);
        }
    }

    /// <summary>The answer of the oldest waiting coin.</summary>
    private static void OnAnswer(ResponseWorldCoin answer)
    {
        var pending = Pending;
        WorldCoin? coin = null;
        while (pending.Count > 0 && coin is null)
        {
            var next = pending.Dequeue();
            if (Exists(next)) coin = next;
        }
        coin?.Apply(answer);
    }

    private void Apply(ResponseWorldCoin answer)
    {
        _pending = false;
        ActiveFx();
        if (LobbyWorldManager.Instance is not { } manager) return;
        switch (answer.ResponseCode)
        {
            case ResponseCode.Success:
                manager.GainCoin(answer.GainCount);
                break;
            case ResponseCode.InvalidRequest:
                ShowDailyOverflow(manager);
                break;
            default:
                UIPopupWrapper.ShowClientErrorMessagePopup(ClientErrorCode.UNDEFINED_ERROR, answer.ResponseCode, null);
                break;
        }
    }

    private void ShowDailyOverflow(LobbyWorldManager manager)
    {
        manager.GainDailyCoinCount = manager.MaxDailyCoinCount;
        var format = Localization.Text(_overflowMsgKey);
        string text;
        try
        {
            text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, manager.MaxDailyCoinCount);
        }
        catch (FormatException)
        {
            text = format;
        }
        UIPopupWrapper.ShowToastPopup(text, ToastMessagePopupType.Notice, 0f, true);
    }

    /// <summary>The coin hides for good; its pick-up effect plays on the collecting car's body for its duration.</summary>
    private void ActiveFx()
    {
        (_coin ?? SceneObject).SetActive(false);
        if (_fxGet is not { } fx) return;
        float duration = fx.GetComponent<ParticleSystem>()?.Duration ?? 1f;
        var body = (_actor as ActorVehicle)?.TransformContainer?.GetTransform(TransformContainer.PositionType.VEHICLE_BODY) ?? _actor?.VehicleBody;
        if (body is not null) fx.Transform.SetParent(body, keepWorld: false);
        fx.SetActive(true);
        _ = ReturnFx(fx, (int)(duration * 1000f));
    }

    private async Task ReturnFx(SceneObject fx, int milliseconds)
    {
        try
        {
            await Tasks.DelayMs(milliseconds);
            if (!Exists(fx) || !Exists(this)) return;
            fx.Transform.SetParent(Transform, keepWorld: false);
            fx.SetActive(false);
        }
        catch (Exception e)
        {
            Log.Error($"[WorldCoin] {e.Message}");
        }
    }
}
