using System.Reflection;

namespace Game.Protocol;

/// <summary>
/// Identity of every message record of the game and of the networking library.
/// Codes of 0 and below are the library's own packets; game messages are 1 and above.
/// </summary>
public interface IPacket
{
    /// <summary>The protocol code, written into the frame header.</summary>
    short GetPacketID();

    /// <summary>Whether a packet trace includes the message.</summary>
    bool IsLogTracking() => true;

    /// <summary>Whether the frame encoder encrypts the body.</summary>
    bool IsEncryption() => false;

    /// <summary>Marks a UDP acknowledgement frame.</summary>
    bool IsAckResponse() => false;

    /// <summary>The UDP channel of the frame; TCP frames ignore it.</summary>
    DataChannel GetDataChannel() => DataChannel.None;
}

/// <summary>
/// Declares a message class's identity once: its protocol code and the values that differ from the defaults
/// (logged, not encrypted, not an acknowledgement, channel <see cref="DataChannel.None"/>).
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false, AllowMultiple = false)]
public sealed class PacketAttribute : Attribute
{
    public PacketAttribute(int code)
    {
        Code = code;
    }

    public int Code { get; }

    public DataChannel Channel { get; set; } = DataChannel.None;

    public bool LogTracking { get; set; } = true;

    public bool Encryption { get; set; }

    public bool AckResponse { get; set; }
}

/// <summary>The identity of one message class, read once from its <see cref="PacketAttribute"/>.</summary>
public sealed record PacketIdentity(Type Type, short Code, DataChannel Channel, bool LogTracking, bool Encryption, bool AckResponse)
{
    /// <summary>Reads the identity of <paramref name="type"/>; fails when the class declares none or a code outside int16.</summary>
    public static PacketIdentity Of(Type type)
    {
        var attribute = type.GetCustomAttribute<PacketAttribute>(inherit: false)
            ?? throw new InvalidOperationException($"{type.Name} declares no [Packet] identity.");
        if (attribute.Code < short.MinValue || attribute.Code > short.MaxValue)
            throw new InvalidOperationException($"{type.Name}: protocol code {attribute.Code} does not fit 16 bits.");
        return new PacketIdentity(type, (short)attribute.Code, attribute.Channel, attribute.LogTracking, attribute.Encryption, attribute.AckResponse);
    }
}

/// <summary>
/// Base of the declarative message classes: the identity comes from the class's <see cref="PacketAttribute"/>,
/// the body from its <see cref="MemberAttribute"/> properties.
/// </summary>
public abstract class PacketBase<TSelf> : IPacket
    where TSelf : PacketBase<TSelf>
{
    /// <summary>The identity shared by every instance of <typeparamref name="TSelf"/>: the registry's, read once for every message class.</summary>
    public static readonly PacketIdentity Identity = PacketRegistry.Get(typeof(TSelf)).Identity;

    public short GetPacketID() => Identity.Code;

    public bool IsLogTracking() => Identity.LogTracking;

    public bool IsEncryption() => Identity.Encryption;

    public bool IsAckResponse() => Identity.AckResponse;

    public DataChannel GetDataChannel() => Identity.Channel;

    public override string ToString() => $"{typeof(TSelf).Name}({Identity.Code})";
}
