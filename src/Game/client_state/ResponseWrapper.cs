using Game.App;
using Game.Core;
using Game.Net.Quelnet;
using Game.Protocol;
using Game.UI;

namespace Game.ClientState;

/// <summary>
/// The one place where every answer and push of the lobby and battle servers arrives. It owns the handler table
/// (<see cref="Rows"/>: code, message type, handler, declared once) and binds it to each networking client for the
/// codes of that client's bands; a bound handler updates the client state and then calls the (success, failure) pair
/// that the requesting screen or model registered under the code. Besides the pairs it keeps typed listeners
/// (<see cref="AddCallback{T}"/>) that see every message of their code after its handler; they stay until removed.
/// Everything runs on the main thread (the networking library drains its queue in the fixed step); nothing is locked.
/// </summary>
public partial class ResponseWrapper
{
    private const string ResponseFailedKey = "Response_Failed_{0}";

    private readonly Dictionary<int, (OnResponseParamCall? Success, OnResponseParamCall? Failure)> _responseCallBack = new();
    private readonly Dictionary<int, Delegate[]> _listeners = new();

    /// <summary>How many codes hold a registered pair.</summary>
    public int RegisteredCount => _responseCallBack.Count;

    public bool IsRegistered(int protocolCode) => _responseCallBack.ContainsKey(protocolCode);

    // ---- callback registry ---------------------------------------------------------------------------------------

    /// <summary>Stores the pair under the code, replacing any pair there. Either side may be null.</summary>
    public void RegisterResponseCallBack(int protocolCode, OnResponseParamCall? onResponseSuccessCall, OnResponseParamCall? onResponseFailureCall) =>
        _responseCallBack[protocolCode] = (onResponseSuccessCall, onResponseFailureCall);

    /// <summary>Removes the pair of the code; nothing happens when there is none.</summary>
    public void UnRegisterResponseCallBack(int protocolCode) => _responseCallBack.Remove(protocolCode);

    /// <summary>
    /// Calls the success side of the code's pair with <paramref name="param"/>, then, with
    /// <paramref name="unRegisterCallback"/>, removes the code's pair. The removal follows the call: a callback that
    /// throws keeps its pair (the error goes to the networking library), and a pair that the callback registers for
    /// its own code is the one removed, so a retry must register from a later step. A null side calls nothing, but
    /// the pair still goes. Nothing happens when no pair is registered.
    /// </summary>
    public void InvokeResponssSuccessCallBack(int protocolCode, object? param, bool unRegisterCallback)
    {
        if (!_responseCallBack.TryGetValue(protocolCode, out var pair)) return;
        pair.Success?.Invoke(param);
        if (unRegisterCallback) _responseCallBack.Remove(protocolCode);
    }

    /// <summary>The same as <see cref="InvokeResponssSuccessCallBack"/> with the failure side.</summary>
    public void InvokeResponssFailureCallBack(int protocolCode, object? param, bool unRegisterCallback)
    {
        if (!_responseCallBack.TryGetValue(protocolCode, out var pair)) return;
        pair.Failure?.Invoke(param);
        if (unRegisterCallback) _responseCallBack.Remove(protocolCode);
    }

    // ---- typed listeners -----------------------------------------------------------------------------------------

    /// <summary>Adds a listener that sees every message of <paramref name="code"/> after its handler, in the order added.</summary>
    public void AddCallback<T>(int code, Action<T> callback)
        where T : class, IPacket
    {
        ArgumentNullException.ThrowIfNull(callback);
        _listeners.TryGetValue(code, out var list);
        list ??= [];
        var grown = new Delegate[list.Length + 1];
        list.CopyTo(grown, 0);
        grown[^1] = callback;
        _listeners[code] = grown;
    }

    /// <summary>Removes the last equal listener of the code.</summary>
    public void RemoveCallback<T>(int code, Action<T> callback)
        where T : class, IPacket
    {
        if (!_listeners.TryGetValue(code, out var list)) return;
        var index = Array.LastIndexOf(list, callback);
        if (index < 0) return;
        if (list.Length == 1)
        {
            _listeners.Remove(code);
            return;
        }
        var shrunk = new Delegate[list.Length - 1];
        Array.Copy(list, 0, shrunk, 0, index);
        Array.Copy(list, index + 1, shrunk, index, list.Length - index - 1);
        _listeners[code] = shrunk;
    }

    public int CallbackCount(int code) => _listeners.TryGetValue(code, out var list) ? list.Length : 0;

    /// <summary>Runs the listeners of the message's code. The array is replaced, never changed, on add and remove.</summary>
    protected internal void Dispatch<T>(T packet)
        where T : class, IPacket
    {
        if (!_listeners.TryGetValue(packet.GetPacketID(), out var list)) return;
        for (var i = 0; i < list.Length; i++)
        {
            if (list[i] is Action<T> typed) typed(packet);
        }
    }

    // ---- binding -------------------------------------------------------------------------------------------------

    /// <summary>The table this dispatcher binds; a test dispatcher may give another.</summary>
    protected virtual IReadOnlyList<ResponseHandlerRow> HandlerTable => Rows;

    /// <summary>
    /// Binds every row whose code lies in one of the client's receive bands, or else in its bypass band, with one
    /// handler per code. A row without a handler, or whose message class declares another code, and a code the
    /// client already handles stop the binding at that row: the error is logged and the answer is false; the rows
    /// bound before it stay bound.
    /// </summary>
    public bool RegisterReceiveFunction(QNClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        var current = string.Empty;
        try
        {
            foreach (var row in HandlerTable)
            {
                if (!Receives(client, row.Code)) continue;
                current = row.Name;
                if (!row.HasHandler) Fail(string.Format("{0} parameter count {1}... at {2}", row.Name, 0, nameof(RegisterReceiveFunction)));
                if (row.MessageCode != row.Code)
                    Fail(string.Format("{0} message {1} carries code {2}, not {3}... at {4}", row.Name, row.MessageType.Name, row.MessageCode, row.Code, nameof(RegisterReceiveFunction)));
                client.On(row.Code, row.Bind(this)!);
            }
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError(nameof(RegisterReceiveFunction) + " " + current);
            Debug.LogException(e);
            return false;
        }
    }

    private static void Fail(string text)
    {
        Debug.LogError(text);
        throw new InvalidOperationException(text);
    }

    /// <summary>Whether the client receives the code: one of its receive bands holds it, or else its bypass band.</summary>
    public static bool Receives(QNClient client, int code)
    {
        if (client.ReceiveProtocolBandwidths is { } bands)
        {
            foreach (var band in bands)
            {
                if (band.Exists(code)) return true;
            }
        }
        return client.BypassProtocolBandwidth?.Exists(code) == true;
    }

    // ---- handler shapes ------------------------------------------------------------------------------------------

    /// <summary>Code 0: the success side with the message; any other code: the failure side with the boxed code.</summary>
    protected void Respond(int code, ResponseCode responseCode, object message)
    {
        if (responseCode == ResponseCode.Success) InvokeResponssSuccessCallBack(code, message, true);
        else InvokeResponssFailureCallBack(code, responseCode, true);
    }

    /// <summary>As <see cref="Respond"/>, showing the server's failure text before the failure side.</summary>
    protected void RespondWithPopup(int code, ResponseCode responseCode, object message)
    {
        if (responseCode != ResponseCode.Success) UIPopupWrapper.ShowMessagePopup(FailedText(responseCode), null);
        Respond(code, responseCode, message);
    }

    /// <summary>The localised "Response_Failed_{0}" text: the code's name, or its number when it has none.</summary>
    public static string FailedText(ResponseCode responseCode) =>
        Localization.Text(string.Format(System.Globalization.CultureInfo.InvariantCulture, ResponseFailedKey, CodeName(responseCode)));

    /// <summary>The member name of a response code, or its decimal number when it has none.</summary>
    public static string CodeName(ResponseCode responseCode) =>
        Enum.IsDefined(responseCode) ? responseCode.ToString() : ((int)responseCode).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
