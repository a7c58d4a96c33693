using System.Reflection;
using System.Runtime.ExceptionServices;
using Game.Protocol;

namespace Game.Net.Quelnet;

/// <summary>The handler of one game message id: the record type to read and the code to run on the main thread.</summary>
public interface IMessageHandler
{
    Type PacketType { get; }

    bool IgnoreTrace { get; }

    void Execute(object message);
}

/// <summary>Calls one attribute-marked method of a target object with the received record.</summary>
public sealed class MessageHanderWithTESSIL : IMessageHandler
{
    public object? TargetObject { get; set; }

    public Type PacketType { get; set; } = typeof(object);

    public MethodInfo? Method { get; set; }

    public bool IgnoreTrace { get; set; }

    public void Execute(object message)
    {
        if (Method is null) return;
        try
        {
            Method.Invoke(TargetObject, [message]);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }
}

/// <summary>Calls typed callbacks with the received record.</summary>
public sealed class MessageHandler<T> : IMessageHandler
{
    private readonly List<Action<T>> _handler = [];
    private readonly List<Action<int, T>> _onlyClientHandler = [];

    public MessageHandler(Action<T> handler)
    {
        _handler.Add(handler ?? throw new ArgumentNullException(nameof(handler)));
    }

    public MessageHandler(int packetID, Action<int, T> handler)
    {
        PacketID = packetID;
        _onlyClientHandler.Add(handler ?? throw new ArgumentNullException(nameof(handler)));
    }

    public int PacketID { get; }

    public bool IgnoreTrace { get; set; }

    public Type PacketType => typeof(T);

    public IReadOnlyList<Action<T>> Handler => _handler;

    public IReadOnlyList<Action<int, T>> OnlyClientHandler => _onlyClientHandler;

    public void Add(Action<T> handler) => _handler.Add(handler);

    public void Add(Action<int, T> handler) => _onlyClientHandler.Add(handler);

    /// <summary>Takes out the last equal callback.</summary>
    public void Remove(Action<T> handler)
    {
        var index = _handler.LastIndexOf(handler);
        if (index >= 0) _handler.RemoveAt(index);
    }

    public void Remove(Action<int, T> handler)
    {
        var index = _onlyClientHandler.LastIndexOf(handler);
        if (index >= 0) _onlyClientHandler.RemoveAt(index);
    }

    /// <summary>Runs the record callbacks in the order added; when there are none, the id-and-record callbacks.</summary>
    public void Execute(object message)
    {
        var record = (T)message;
        if (_handler.Count == 0)
        {
            ExecuteOnlyClientHandler(record);
            return;
        }
        foreach (var callback in _handler.ToArray()) callback(record);
    }

    public void ExecuteOnlyClientHandler(T message)
    {
        foreach (var callback in _onlyClientHandler.ToArray()) callback(PacketID, message);
    }
}

/// <summary>What a receiving-method attribute says.</summary>
public interface IProtocolAttribute
{
    int Command { get; }

    bool IgnoreTrace { get; }
}

/// <summary>Marks a method that receives the message of a protocol code.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true, Inherited = true)]
public sealed class ProtocolMethodAttribute : Attribute, IProtocolAttribute
{
    public ProtocolMethodAttribute(int protocol, short orderByASC)
    {
        Command = protocol;
        OrderByASC = orderByASC;
    }

    public ProtocolMethodAttribute(int protocol, bool ignoreTrace)
    {
        Command = protocol;
        IgnoreTrace = ignoreTrace;
    }

    public int Command { get; }

    /// <summary>The order among several receivers of one code.</summary>
    public short OrderByASC { get; }

    public bool IgnoreTrace { get; }
}

/// <summary>One attribute-marked receiving method.</summary>
public sealed class ReceiveMethodForm
{
    public ReceiveMethodForm(int protocol, short orderByASC, MethodInfo method, Type[] paramTypes)
    {
        Protocol = protocol;
        OrderByASC = orderByASC;
        Method = method;
        ParamTypes = paramTypes;
        IsByPass = paramTypes.Length > 0 && paramTypes[0] == typeof(byte[]);
    }

    public int Protocol { get; }

    /// <summary>True for a receiver of raw bytes.</summary>
    public bool IsByPass { get; }

    public short OrderByASC { get; }

    public MethodInfo Method { get; }

    public Type[] ParamTypes { get; }
}

/// <summary>The base of a user command: code that handles one game message id straight from its package.</summary>
public abstract class UserCommandBase<TClient, TPackageInfo>
{
    public abstract int ProtocolCode { get; }

    public abstract void ExecuteCommand(TClient client, TPackageInfo packageInfo);

    public override string ToString() => GetType().AssemblyQualifiedName ?? string.Empty;
}

/// <summary>A user command that reads its record with the session key.</summary>
public abstract class UserCommand<T> : UserCommandBase<QNClient, DefaultPackageInfo>
    where T : class
{
    protected UserCommand(int protocol)
    {
        ProtocolCode = protocol;
    }

    public override int ProtocolCode { get; }

    public override void ExecuteCommand(QNClient client, DefaultPackageInfo packageInfo)
    {
        try
        {
            var record = client.PacketDisassembler!.DisassemblePacket<T>(packageInfo, client.CryptoKey);
            if (record is not null) Execute(client, record);
        }
        catch (Exception e)
        {
            client.OnError(e);
        }
    }

    public abstract void Execute(QNClient client, T recPacket);
}

/// <summary>The user-command registry: every concrete user command found in the given code modules.</summary>
public sealed class UserCommandLoader
{
    private readonly Assembly[] _commandAssemblies;
    private Dictionary<int, UserCommandBase<QNClient, DefaultPackageInfo>> _commands = new();

    public UserCommandLoader(Assembly module)
        : this([module])
    {
    }

    public UserCommandLoader(IEnumerable<Assembly?> modules)
    {
        _commandAssemblies = modules.Where(m => m is not null).Select(m => m!).ToArray();
    }

    public IQuelnetLogger? Logger { get; private set; }

    public int Count => _commands.Count;

    public string CommandKeys => string.Join(", ", _commands.Keys.Order());

    public void Initialize(IQuelnetLogger? logger)
    {
        Logger = logger;
        var found = new List<UserCommandBase<QNClient, DefaultPackageInfo>>();
        foreach (var module in _commandAssemblies)
        {
            foreach (var type in module.GetTypes())
            {
                if (type.IsClass && !type.IsAbstract && !type.ContainsGenericParameters
                    && typeof(UserCommandBase<QNClient, DefaultPackageInfo>).IsAssignableFrom(type)
                    && type.GetConstructor(Type.EmptyTypes) is not null)
                    found.Add((UserCommandBase<QNClient, DefaultPackageInfo>)Activator.CreateInstance(type)!);
            }
        }
        if (logger?.IsDebugEnabled == true) logger.Debug("Commands: [" + string.Join(", ", found.Select(c => c.ProtocolCode)) + "]");
        var commands = new Dictionary<int, UserCommandBase<QNClient, DefaultPackageInfo>>(found.Count);
        foreach (var command in found) commands.Add(command.ProtocolCode, command);
        _commands = commands;
    }

    public bool ContainKey(int protocol) => _commands.ContainsKey(protocol);

    public bool TryGetCommand(int protocol, out UserCommandBase<QNClient, DefaultPackageInfo>? command) => _commands.TryGetValue(protocol, out command);
}

/// <summary>Marks an object whose attribute-marked methods a <see cref="ProtocolListenerCollecter"/> can register.</summary>
public interface IListener
{
}

/// <summary>
/// The runtime's registry of listener methods: per protocol code, which listeners have a method for it and in
/// which order they are to be called. Meant for one thread.
/// </summary>
public static class ProtocolListenerCollecter
{
    private sealed class State
    {
        public readonly Dictionary<int, List<(IListener Listener, ReceiveMethodForm Form)>> MappingMethods = new();
    }

    private static Dictionary<int, List<(IListener Listener, ReceiveMethodForm Form)>> Mappings => Engine.RuntimeServices.Of<State>().MappingMethods;

    public static int Count => Mappings.Count;

    public static void Attach<T>(T sender)
        where T : IListener
    {
        ArgumentNullException.ThrowIfNull(sender);
        var mappings = Mappings;
        foreach (var (method, attribute) in AttributedMethods(typeof(T)))
        {
            var form = new ReceiveMethodForm(attribute.Command, attribute.OrderByASC, method, method.GetParameters().Select(p => p.ParameterType).ToArray());
            if (!mappings.TryGetValue(attribute.Command, out var list))
            {
                mappings[attribute.Command] = [(sender, form)];
                continue;
            }
            if (list.Any(entry => ReferenceEquals(entry.Listener, sender))) continue;
            // Insert after every entry of lower or equal order, so that equal orders keep their attach order.
            var index = list.FindLastIndex(entry => entry.Form.OrderByASC <= form.OrderByASC) + 1;
            list.Insert(index, (sender, form));
        }
    }

    public static void Detach<T>(T sender)
        where T : IListener
    {
        ArgumentNullException.ThrowIfNull(sender);
        var mappings = Mappings;
        foreach (var (_, attribute) in AttributedMethods(typeof(T)))
        {
            if (!mappings.TryGetValue(attribute.Command, out var list)) continue;
            var index = list.FindIndex(entry => ReferenceEquals(entry.Listener, sender));
            if (index >= 0) list.RemoveAt(index);
            if (list.Count == 0) mappings.Remove(attribute.Command);
        }
    }

    /// <summary>A copy of the registrations of a code, or null when it has none.</summary>
    public static List<(IListener Listener, ReceiveMethodForm Form)>? GetMethodForms(int cmd) =>
        Mappings.TryGetValue(cmd, out var list) ? [.. list] : null;

    /// <summary>Forgets every registration.</summary>
    public static void Clear() => Mappings.Clear();

    private static IEnumerable<(MethodInfo Method, ProtocolMethodAttribute Attribute)> AttributedMethods(Type type)
    {
        foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            foreach (var attribute in method.GetCustomAttributes(inherit: true))
            {
                if (attribute is IProtocolAttribute and ProtocolMethodAttribute protocol) yield return (method, protocol);
            }
        }
    }
}
