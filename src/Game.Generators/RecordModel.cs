using System.Collections.Generic;

namespace Game.Generators;

/// <summary>One record class to generate a codec for: its members in wire order.</summary>
internal sealed class RecordModel
{
    public RecordModel(string typeName, string codecName, IReadOnlyList<MemberModel> members, bool cheapConstructor)
    {
        TypeName = typeName;
        CodecName = codecName;
        Members = members;
        CheapConstructor = cheapConstructor;
    }

    /// <summary>
    /// Whether <c>new T()</c> leaves a record that differs from an uninitialized one only in members that a full read
    /// overwrites, at no more cost than a few stores: no constructor of its own and no initializer other than constants
    /// on members. Such a record is read into a constructed object, which the runtime allocates faster.
    /// </summary>
    public bool CheapConstructor { get; }

    /// <summary>The record class as fully qualified C#.</summary>
    public string TypeName { get; }

    /// <summary>The generated codec class, in the generated namespace.</summary>
    public string CodecName { get; }

    public IReadOnlyList<MemberModel> Members { get; }
}

/// <summary>One serialized property.</summary>
internal sealed class MemberModel
{
    public MemberModel(string name, WireType type, string? getterAccessor, string? setterAccessor, string declaringTypeName)
    {
        Name = name;
        Type = type;
        GetterAccessor = getterAccessor;
        SetterAccessor = setterAccessor;
        DeclaringTypeName = declaringTypeName;
    }

    /// <summary>The property name as written in C# (escaped where it is a keyword).</summary>
    public string Name { get; }

    public WireType Type { get; }

    /// <summary>When the getter cannot be called from the codec: the name of the generated accessor method.</summary>
    public string? GetterAccessor { get; }

    /// <summary>When the setter cannot be called from the codec: the name of the generated accessor method.</summary>
    public string? SetterAccessor { get; }

    /// <summary>The class that declares the property (the record itself or a base class), as fully qualified C#.</summary>
    public string DeclaringTypeName { get; }

    /// <summary>The plain property name, as the reader's errors name it.</summary>
    public string PlainName => Name.TrimStart('@');
}
