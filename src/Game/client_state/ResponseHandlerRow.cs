using Game.Net.Quelnet;
using Game.Protocol;

namespace Game.ClientState;

/// <summary>
/// One row of the dispatcher's handler table: the protocol code, the message type the networking library reads the
/// body as, the handler's name (for the binding logs) and a typed call into the dispatcher. Rows are made once, with
/// <see cref="Of{T}"/>; binding makes one <see cref="BoundResponseHandler{T}"/> per row per client.
/// </summary>
public sealed class ResponseHandlerRow
{
    private readonly Func<ResponseWrapper, IMessageHandler>? _bind;

    private ResponseHandlerRow(int code, Type messageType, string name, int messageCode, Func<ResponseWrapper, IMessageHandler>? bind)
    {
        Code = code;
        MessageType = messageType;
        Name = name;
        MessageCode = messageCode;
        _bind = bind;
    }

    public int Code { get; }

    public Type MessageType { get; }

    public string Name { get; }

    /// <summary>The protocol code the message class itself declares; equal to <see cref="Code"/> in a sound row.</summary>
    public int MessageCode { get; }

    /// <summary>Whether the row has a handler to bind.</summary>
    public bool HasHandler => _bind is not null;

    /// <summary>A row whose handler receives messages of type <typeparamref name="T"/> under <paramref name="code"/>.</summary>
    public static ResponseHandlerRow Of<T>(int code, string name, Action<ResponseWrapper, T>? handler)
        where T : PacketBase<T> =>
        new(code, typeof(T), name, PacketBase<T>.Identity.Code,
            handler is null ? null : wrapper => new BoundResponseHandler<T>(wrapper, handler));

    /// <summary>The bound handler of this row for <paramref name="wrapper"/>; null for a row without a handler.</summary>
    public IMessageHandler? Bind(ResponseWrapper wrapper) => _bind?.Invoke(wrapper);

    public override string ToString() => $"{Code} {MessageType.Name} {Name}";
}

/// <summary>A handler row bound to one dispatcher: the library reads the body as <typeparamref name="T"/> and calls it.</summary>
public sealed class BoundResponseHandler<T> : IMessageHandler
    where T : class, IPacket
{
    private readonly ResponseWrapper _target;
    private readonly Action<ResponseWrapper, T> _handler;

    public BoundResponseHandler(ResponseWrapper target, Action<ResponseWrapper, T> handler)
    {
        _target = target;
        _handler = handler;
    }

    public Type PacketType => typeof(T);

    public bool IgnoreTrace => false;

    public ResponseWrapper Target => _target;

    /// <summary>Runs the handler, then the dispatcher's listeners of the code.</summary>
    public void Execute(object message)
    {
        var packet = (T)message;
        _handler(_target, packet);
        _target.Dispatch(packet);
    }
}
