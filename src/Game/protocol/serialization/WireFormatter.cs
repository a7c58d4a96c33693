namespace Game.Protocol;

/// <summary>The encoding of one type in the record layout.</summary>
public abstract class WireFormatter<T>
{
    public abstract void Write(ref WireWriter writer, T? value);

    public abstract T? Read(ref WireReader reader);
}

/// <summary>Marks a property as a serialized member of its record; members are written in ascending <see cref="Order"/>, from 0 without gaps.</summary>
[AttributeUsage(AttributeTargets.Property, Inherited = true, AllowMultiple = false)]
public sealed class MemberAttribute : Attribute
{
    public MemberAttribute(int order)
    {
        Order = order;
    }

    public int Order { get; }
}
