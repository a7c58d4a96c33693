/*
 * Holds the build errors that RecordModelBuilder reports while it reads record classes.
 * Placeholders are filled by position from the arguments of its Report and Fail calls, so a
 * changed message needs the matching call changed too.
 */
using Microsoft.CodeAnalysis;

namespace Game.Generators;

/// <summary>The declaration faults that stop a record class from getting a codec; each is a build error.</summary>
internal static class RecordDiagnostics
{
    private const string Category = "RecordCodec";

    /// <summary>
    /// {2} takes the declared order and {3} the member's position in the sorted list: orders 0 and
    /// 2 give "member order 2 where 1 was expected".
    /// </summary>
    public static readonly DiagnosticDescriptor MemberOrder = new(
        "RC0001", "Member orders must run from 0 without gaps or repeats",
        "{0}.{1}: member order {2} where {3} was expected (orders run from 0 without gaps or repeats)",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    /// <summary>
    /// The limit 249 is written out again in RecordModelBuilder.BuildOne, so both must change
    /// together.
    /// </summary>
    public static readonly DiagnosticDescriptor TooManyMembers = new(
        "RC0002", "A record holds at most 249 members", "{0} has {1} members; a record holds at most 249",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor NeedsAccessors = new(
        "RC0003", "A member needs a getter and a setter", "{0}.{1}: a member needs a getter and a setter",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor NoEncoding = new(
        "RC0004", "The member type has no wire encoding", "{0}.{1}: {2} has no wire encoding",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor NotGeneratable = new(
        "RC0005", "The record class cannot get a codec", "{0} cannot get a record codec: {1}",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);
}
