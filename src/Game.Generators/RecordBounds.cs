using System.Collections.Generic;

namespace Game.Generators;

/// <summary>
/// The records of one compilation whose written form has a known largest size: every member fixed-width or itself
/// such a record (an absent nested record is its one mark byte, shorter than the record). Their codecs store the
/// whole record into one reserved block, and a record or list holding them reserves once for all of them.
/// </summary>
internal static class RecordBounds
{
    /// <summary>Larger records are written member run by member run as before, so no single reservation grows large.</summary>
    public const int Largest = 1024;

    /// <summary>The largest written size of every bounded record, by its fully qualified type name.</summary>
    public static Dictionary<string, int> Of(IReadOnlyList<RecordModel> models)
    {
        var byName = new Dictionary<string, RecordModel>();
        foreach (var model in models) byName[model.TypeName] = model;
        var bounds = new Dictionary<string, int?>();
        var visiting = new HashSet<string>();
        foreach (var model in models) Bound(model, byName, bounds, visiting);
        var result = new Dictionary<string, int>();
        foreach (var pair in bounds)
            if (pair.Value is int size) result.Add(pair.Key, size);
        return result;
    }

    private static int? Bound(RecordModel model, Dictionary<string, RecordModel> byName, Dictionary<string, int?> bounds, HashSet<string> visiting)
    {
        if (bounds.TryGetValue(model.TypeName, out var known)) return known;
        // A record that reaches itself has no largest size.
        if (!visiting.Add(model.TypeName)) return null;
        int? size = 1;
        foreach (var member in model.Members)
        {
            if (member.Type.IsFixed)
            {
                size += member.Type.Size;
            }
            else if (member.Type.Kind == WireKind.Record && byName.TryGetValue(member.Type.TypeName, out var nested)
                     && Bound(nested, byName, bounds, visiting) is int nestedSize)
            {
                size += nestedSize;
            }
            else
            {
                size = null;
                break;
            }
        }

        visiting.Remove(model.TypeName);
        if (size > Largest) size = null;
        bounds[model.TypeName] = size;
        return size;
    }
}
