/*
 * Generates the C# source of one record's codec from its member model; the appended strings are
 * code that runs later, on real records. Emit lays out the class: the write half, the read half,
 * then the accessors. Segments groups the members for both halves, while WriteValue and ReadValue
 * pick the code for one value and request helper methods for collections and pairs, which gather
 * in a shared buffer that Emit appends last. Both halves must agree byte for byte: a header byte
 * with the member count, or 255 for an absent record, then the members in model order.
 */
using System.Collections.Generic;
using System.Text;

namespace Game.Generators;

/// <summary>
/// Writes the codec class of one record: straight-line write and read code over the wire writer and reader, with each
/// run of consecutive fixed-width members reserved or checked once and stored or loaded at constant offsets, and one
/// helper method per list, array, map and pair type. The reader takes the member-by-member path for a shorter record
/// and for a run that the remaining bytes cannot hold, so that it fails exactly where and as the member-wise layout
/// says; a fault is located at the innermost record and member.
/// </summary>
internal sealed class CodecEmitter
{
    /// <summary>
    /// The names start at global:: so that the generated code binds to these types whatever
    /// namespace or usings surround it.
    /// </summary>
    private const string Writer = "global::Game.Protocol.WireWriter";
    private const string Reader = "global::Game.Protocol.WireReader";
    private const string Errors = "global::Game.Protocol.DeserializationException";
    private const string Unsafe = "global::System.Runtime.CompilerServices.Unsafe";
    private const string Collections = "global::System.Runtime.InteropServices.CollectionsMarshal";
    private const string Memory = "global::System.Runtime.InteropServices.MemoryMarshal";

    private const string Inline = "[global::System.Runtime.CompilerServices.MethodImpl(global::System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]";

    private readonly RecordModel _model;
    /// <summary>
    /// Keyed by record type name. A record listed here gets a MaxBytes constant and a Store method
    /// from EmitStore, and codecs that hold such a record call both, so all codecs of a compilation
    /// must be emitted with the same entries.
    /// </summary>
    private readonly IReadOnlyDictionary<string, int> _bounds;
    /// <summary>
    /// Filled as a side effect of emitting members, and appended to the class once, at the end of
    /// Emit.
    /// </summary>
    private readonly StringBuilder _helpers = new();
    /// <summary>
    /// The three maps lead from a type name to the name of its generated helper, so members of the
    /// same type share one method. They are separate because a list of bounded records can need
    /// both a Write and a Store helper.
    /// </summary>
    private readonly Dictionary<string, string> _writeHelpers = new();
    private readonly Dictionary<string, string> _readHelpers = new();
    private readonly Dictionary<string, string> _storeHelpers = new();

    private CodecEmitter(RecordModel model, IReadOnlyDictionary<string, int> bounds)
    {
        _model = model;
        _bounds = bounds;
    }

    /// <summary>The codec of <paramref name="model"/>; <paramref name="bounds"/> holds the largest sizes of the compilation's bounded records.</summary>
    public static string Emit(RecordModel model, IReadOnlyDictionary<string, int> bounds) => new CodecEmitter(model, bounds).Emit();

    /// <summary>The largest written size of a record type whose codec stores it into one block, or null.</summary>
    private int? BoundOf(WireType type) =>
        type.Kind == WireKind.Record && type.Codec is not null && _bounds.TryGetValue(type.TypeName, out var size) ? size : null;

    /// <summary>
    /// Whether a member joins a block of the writer: fixed-width, a bounded record, or a value whose largest size is
    /// known from its length alone (a string, a list or array of fixed-width values or of bounded records).
    /// </summary>
    private bool JoinsWriteRun(WireType type) => type.IsFixed || BoundOf(type) is not null || IsSized(type);

    /// <summary>A string, or a list or array of fixed-width values or bounded records: its largest size follows from its length.</summary>
    private bool IsSized(WireType type) =>
        type.Kind == WireKind.String
        || (type.Kind is WireKind.List or WireKind.Array && (type.First!.IsMemoryCopy || BoundOf(type.First) is not null));

    /// <summary>The largest size of a sized member held in local <paramref name="local"/>.</summary>
    private string SizeBound(WireType type, string local)
    {
        if (type.Kind == WireKind.String) return $"{Writer}.StringBound({local})";
        // The answer is an expression for the generated code, not a number. A list of 10 elements
        // of 8 bytes comes to 4 + 10 * 8 = 84, where the 4 holds the count; an absent list still
        // takes 4 for its -1.
        var count = type.Kind == WireKind.List ? $"{local}.Count" : $"{local}.Length";
        var each = type.First!.IsMemoryCopy ? type.First.Size.ToString() : $"{type.First.Codec}.MaxBytes";
        // The outer parentheses matter: without them the conditional would swallow terms added
        // after it in a sum, and WriteHelper puts the word checked directly in front of them.
        return $"({local} is null ? 4 : 4 + {count} * {each})";
    }

    private string Emit()
    {
        var t = _model.TypeName;
        var n = _model.Members.Count;
        var body = new StringBuilder();
        body.Append("    /// <summary>Generated record codec of <see cref=\"").Append(t.Replace("global::", "")).AppendLine("\"/>.</summary>");
        body.Append("    internal sealed class ").Append(_model.CodecName).Append(" : global::Game.Protocol.WireFormatter<").Append(t).AppendLine(">");
        body.AppendLine("    {");
        body.Append("        public static readonly ").Append(_model.CodecName).Append(" Instance = new ").Append(_model.CodecName).AppendLine("();");
        body.AppendLine();
        body.Append("        public override void Write(ref ").Append(Writer).Append(" writer, ").Append(t).AppendLine(" value) => WriteRecord(ref writer, value);");
        body.AppendLine();
        body.Append("        public override ").Append(t).Append(" Read(ref ").Append(Reader).AppendLine(" reader) => ReadRecord(ref reader);");
        body.AppendLine();
        // Either branch has to emit a static WriteRecord, because the Write override above and the
        // codecs of records holding this one call it by that name.
        if (_bounds.TryGetValue(_model.TypeName, out var maxBytes)) EmitStore(body, maxBytes);
        else EmitWriteRecord(body);
        EmitReadRecord(body);
        // A record without members is finished after its header, so nothing would call
        // ReadMembers.
        if (n > 0) EmitReadMembers(body);
        EmitAccessors(body);
        // Must follow the emitters above. They request helpers while they run, and a helper
        // requested after this line would be called by the generated code without being part of
        // it.
        body.Append(_helpers);
        body.AppendLine("    }");
        return body.ToString();
    }

    /// <summary>
    /// Consecutive fixed-width members (with the header byte in front of the first) and single variable ones; for the
    /// writer (<paramref name="withHeader"/>) bounded records and members sized by their length join the runs, whose
    /// <see cref="Segment.Size"/> is then the constant part of the block.
    /// </summary>
    private List<Segment> Segments(bool withHeader)
    {
        // Take members of 4 and 8 bytes, a string and a 1-byte member. The reader gets a run of 12
        // bytes with offsets 0 and 4, a single segment for the string, and a run of 1 byte. The
        // writer gets one run holding everything, with Size 1 + 4 + 8 + 0 + 1 = 14, and the
        // string's bound is added when the generated code runs.
        var segments = new List<Segment>();
        Segment? run = null;
        if (withHeader)
        {
            // The header byte forms a run even when the first member cannot join it; that run then
            // has Size 1 and no indices, and still writes the header.
            run = new Segment(0, true) { Size = 1, HasHeader = true };
            segments.Add(run);
        }
        for (var i = 0; i < _model.Members.Count; i++)
        {
            var member = _model.Members[i];
            // The reader takes only fixed-width members into a run, because the length of the
            // others is known only once their bytes are read.
            if (withHeader ? JoinsWriteRun(member.Type) : member.Type.IsFixed)
            {
                if (run is null)
                {
                    run = new Segment(i, true);
                    segments.Add(run);
                }
                run.Offsets.Add(run.Size);
                run.Indices.Add(i);
                // A string or sized list adds 0, since EmitWriteRecord adds its bound as an
                // expression. A bounded record adds its largest size, so offsets recorded behind
                // it are upper limits, not positions; the writer therefore ignores Offsets and
                // lets EmitStores work out the places.
                run.Size += member.Type.IsFixed ? member.Type.Size : BoundOf(member.Type) ?? 0;
            }
            else
            {
                // Ends the current run, so the next member that can join opens a new one behind
                // this value.
                run = null;
                var single = new Segment(i, false);
                single.Indices.Add(i);
                segments.Add(single);
            }
        }
        return segments;
    }

    /// <summary>
    /// Writes records that have no entry in the bounds. Each run reserves an upper limit, stores
    /// without further checks, then advances by the bytes really stored; the members between runs
    /// go through the writer's own methods. The advance has to come before the next member is
    /// written, or that member would start at the old position.
    /// </summary>
    private void EmitWriteRecord(StringBuilder sb)
    {
        sb.Append("        public static void WriteRecord(ref ").Append(Writer).Append(" writer, ").Append(_model.TypeName).AppendLine(" value)");
        sb.AppendLine("        {");
        sb.AppendLine("            if (value is null)");
        sb.AppendLine("            {");
        sb.AppendLine("                writer.WriteByte(255);");
        sb.AppendLine("                return;");
        sb.AppendLine("            }");
        var runNumber = 0;
        foreach (var segment in Segments(withHeader: true))
        {
            if (!segment.IsRun)
            {
                var member = _model.Members[segment.First];
                sb.Append("            ").AppendLine(WriteValue(member.Type, Get(member)));
                continue;
            }
            var d = "d" + runNumber++;
            const string indent = "                ";
            // Each run gets its own braces so that the local named at, which EmitStores may
            // declare, can be declared again by the next run.
            sb.AppendLine("            {");
            // The sized members are read once, before the block is reserved for all of them.
            var size = new StringBuilder().Append(segment.Size);
            foreach (var index in segment.Indices)
            {
                var member = _model.Members[index];
                if (!IsSized(member.Type)) continue;
                // The bound and the store must see the same value. If the getter were called twice
                // and answered a longer list the second time, the store would run past the
                // reserved block.
                sb.Append(indent).Append("var v").Append(index).Append(" = ").Append(Get(member)).AppendLine(";");
                size.Append(" + ").Append(SizeBound(member.Type, "v" + index));
            }
            // A wrapped int sum would reserve too little for stores that check nothing, so
            // overflow has to throw. The keyword covers the sums and products written in this
            // expression, not the arithmetic inside StringBound.
            var reserve = size.ToString().Contains("+") ? $"checked({size})" : size.ToString();
            sb.Append(indent).Append("ref byte ").Append(d).Append(" = ref writer.ReserveRef(").Append(reserve).AppendLine(");");
            if (segment.HasHeader)
            {
                // The count of the whole record's members, not of this run's; the reader compares
                // it with the number it knows.
                sb.Append(indent).Append(d).Append(" = ").Append(_model.Members.Count).AppendLine(";");
            }
            var written = EmitStores(sb, indent, d, segment.HasHeader ? 1 : 0, segment.Indices);
            sb.Append(indent).Append("writer.Advance(").Append(written).AppendLine(");");
            sb.AppendLine("            }");
        }
        sb.AppendLine("        }");
        sb.AppendLine();
    }

    /// <summary>
    /// Stores members <paramref name="indices"/> into the block at <paramref name="d"/> from byte <paramref name="start"/>:
    /// fixed-width ones at constant offsets, bounded records through their codec's store, after which the offsets run
    /// from a local that counts the bytes stored. Answers the expression of the bytes stored in all.
    /// </summary>
    private string EmitStores(StringBuilder sb, string indent, string d, int start, IReadOnlyList<int> indices)
    {
        // With start 1 and members of 4 and 8 bytes, a string and a 1-byte member, the first two
        // go to constant offsets 1 and 5. The string then emits "var at = 13;" and adds its stored
        // length to at. The last member goes to at itself, and the answer is "at + 1". As long as
        // at is null, offset counts from the start of the block; afterwards it counts from at.
        string? at = null;
        var offset = start;
        foreach (var index in indices)
        {
            var member = _model.Members[index];
            if (member.Type.IsFixed)
            {
                StoreFixed(sb, indent, member.Type, Get(member), d, at, offset, "p" + index);
                offset += member.Type.Size;
                continue;
            }
            if (at is null)
            {
                at = "at";
                sb.Append(indent).Append("var at = ").Append(offset).AppendLine(";");
            }
            else if (offset != 0)
            {
                // Moves at past the fixed-width members stored since the last variable one. Two
                // variable members in a row leave offset at 0 and need no statement.
                sb.Append(indent).Append("at += ").Append(offset).AppendLine(";");
            }
            offset = 0;
            // Built after the statement above is emitted, so that at already points to the first
            // free byte when the store runs.
            var place = $"{Unsafe}.Add(ref {d}, at)";
            if (member.Type.Kind == WireKind.String)
                sb.Append(indent).Append("at += ").Append(Writer).Append(".StoreString(ref ").Append(place).Append(", v").Append(index).AppendLine(");");
            else if (IsSized(member.Type) && member.Type.First!.IsMemoryCopy)
                sb.Append(indent).Append("at += ").Append(Writer).Append(".StoreElements(ref ").Append(place).Append(", v").Append(index).AppendLine(");");
            else if (IsSized(member.Type))
                sb.Append(indent).Append("at += ").Append(StoreHelper(member.Type)).Append("(ref ").Append(place).Append(", v").Append(index).AppendLine(");");
            else
                sb.Append(indent).Append("at += ").Append(member.Type.Codec).Append(".Store(ref ").Append(place).Append(", ").Append(Get(member)).AppendLine(");");
        }
        return at is null ? offset.ToString() : offset == 0 ? at : $"{at} + {offset}";
    }

    /// <summary>A bounded record: its largest size, the store of the whole record into one block, and the writer on top of it.</summary>
    private void EmitStore(StringBuilder sb, int maxBytes)
    {
        // WriteRecord is only a shell here: Store does the work and needs no writer, which lets
        // another codec place this record inside its own block. A caller of Store must have
        // reserved MaxBytes for it, since the stores check no length.
        var t = _model.TypeName;
        sb.AppendLine("        /// <summary>The most bytes the record takes (every nested record present).</summary>");
        sb.Append("        public const int MaxBytes = ").Append(maxBytes).AppendLine(";");
        sb.AppendLine();
        sb.Append("        public static void WriteRecord(ref ").Append(Writer).Append(" writer, ").Append(t).AppendLine(" value)");
        sb.AppendLine("        {");
        sb.AppendLine("            ref byte d = ref writer.ReserveRef(MaxBytes);");
        // Store answers the real size, for instance 1 for an absent record, so the unused part of
        // the reservation does not become output.
        sb.AppendLine("            writer.Advance(Store(ref d, value));");
        sb.AppendLine("        }");
        sb.AppendLine();
        sb.AppendLine("        /// <summary>Stores the record, or its absent mark, at <paramref name=\"d\"/>, which has room for <see cref=\"MaxBytes\"/>; answers the bytes stored.</summary>");
        sb.Append("        ").AppendLine(Inline);
        sb.Append("        public static int Store(ref byte d, ").Append(t).AppendLine(" value)");
        sb.AppendLine("        {");
        sb.AppendLine("            if (value is null)");
        sb.AppendLine("            {");
        sb.AppendLine("                d = 255;");
        sb.AppendLine("                return 1;");
        sb.AppendLine("            }");
        sb.Append("            d = ").Append(_model.Members.Count).AppendLine(";");
        var indices = new List<int>();
        for (var i = 0; i < _model.Members.Count; i++) indices.Add(i);
        // No v locals are declared on this path, although EmitStores names them for strings and
        // sized lists. A record in the bounds must therefore consist of fixed-width members and
        // bounded records only, or the generated code will not compile. The start is 1 because the
        // header occupies byte 0.
        var written = EmitStores(sb, "            ", "d", 1, indices);
        sb.Append("            return ").Append(written).AppendLine(";");
        sb.AppendLine("        }");
        sb.AppendLine();
    }

    /// <summary>The place <paramref name="offset"/> bytes past <paramref name="at"/> (or past the start when null) in block <paramref name="d"/>.</summary>
    private static string Place(string d, string? at, int offset) =>
        at is null
            ? offset == 0 ? d : $"{Unsafe}.Add(ref {d}, {offset})"
            : offset == 0 ? $"{Unsafe}.Add(ref {d}, {at})" : $"{Unsafe}.Add(ref {d}, {at} + {offset})";

    /// <summary>
    /// The value argument is an expression that may call a getter, and local is the name under
    /// which the pair case keeps its result; the other cases use the expression once and ignore the
    /// name.
    /// </summary>
    private void StoreFixed(StringBuilder sb, string indent, WireType type, string value, string d, string? at, int offset, string local)
    {
        var place = Place(d, at, offset);
        switch (type.Kind)
        {
            case WireKind.Bool:
                sb.Append(indent).Append(place).Append(" = ").Append(value).AppendLine(" ? (byte)1 : (byte)0;");
                break;
            case WireKind.InlinePair:
                sb.Append(indent).Append("var ").Append(local).Append(" = ").Append(value).AppendLine(";");
                sb.Append(indent).Append(Unsafe).Append(".WriteUnaligned(ref ").Append(place).Append(", ").Append(local).AppendLine(".Key);");
                // Writing Key and Value leaves the padding of the pair untouched, so it is cleared
                // to keep leftover buffer bytes out of the output. With a 1-byte key, the value at
                // offset 4 and a size of 8, this clears 3 bytes from offset 1. The second call
                // does the same behind the value: here 8 - 4 - 4 = 0, so it emits nothing.
                Zero(sb, indent, d, at, offset + type.First!.Size, type.SecondOffset - type.First.Size);
                sb.Append(indent).Append(Unsafe).Append(".WriteUnaligned(ref ").Append(Place(d, at, offset + type.SecondOffset)).Append(", ").Append(local).AppendLine(".Value);");
                Zero(sb, indent, d, at, offset + type.SecondOffset + type.Second!.Size, type.Size - type.SecondOffset - type.Second.Size);
                break;
            default:
                // Dates come through here too: their memory is copied as it is, and LoadFixed
                // reads it back as a ulong for ToDateTime to convert. The explicit type argument
                // fixes how many bytes are stored.
                sb.Append(indent).Append(Unsafe).Append(".WriteUnaligned<").Append(type.TypeName).Append(">(ref ").Append(place).Append(", ").Append(value).AppendLine(");");
                break;
        }
    }

    private static void Zero(StringBuilder sb, string indent, string d, string? at, int offset, int count)
    {
        // A pair without a gap at this place needs no statement.
        if (count <= 0) return;
        sb.Append(indent).Append(Unsafe).Append(".InitBlockUnaligned(ref ").Append(Place(d, at, offset)).Append(", 0, ").Append(count).AppendLine(");");
    }

    private void EmitReadRecord(StringBuilder sb)
    {
        var t = _model.TypeName;
        var n = _model.Members.Count;
        var whole = new StringBuilder();
        // Built first because its emptiness decides the layout. With a one-block path, ReadRecord
        // holds only that and the body below becomes ReadMemberwise; without one, the same body
        // becomes ReadRecord itself.
        EmitWholeRecordRead(whole);
        if (whole.Length > 0)
        {
            // The one-block read of a whole small record is inlined where the record is read (a list's loop, the
            // record that holds it); every other header and length goes to the member-wise read out of line.
            sb.Append("        ").AppendLine(Inline);
            sb.Append("        public static ").Append(t).Append(" ReadRecord(ref ").Append(Reader).AppendLine(" reader)");
            sb.AppendLine("        {");
            sb.Append(whole);
            sb.AppendLine("            return ReadMemberwise(ref reader);");
            sb.AppendLine("        }");
            sb.AppendLine();
            sb.AppendLine("        [global::System.Runtime.CompilerServices.MethodImpl(global::System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]");
            sb.Append("        private static ").Append(t).Append(" ReadMemberwise(ref ").Append(Reader).AppendLine(" reader)");
        }
        else
        {
            sb.Append("        public static ").Append(t).Append(" ReadRecord(ref ").Append(Reader).AppendLine(" reader)");
        }
        sb.AppendLine("        {");
        // The header checks stand before the try block, so a wrong member count is not blamed on a
        // member of this record; a record that holds this one can still add its own location.
        sb.AppendLine("            var header = reader.ReadByte();");
        sb.AppendLine("            if (header == 255) return null;");
        sb.Append("            if (header > ").Append(n).Append(") throw ").Append(Errors).Append(".MemberCount(typeof(").Append(t).Append("), ").Append(n).AppendLine(", header);");
        // Creates the object without running a constructor or initializers, so members that are
        // not read hold zero or null.
        var uninitialized = $"({t})global::System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof({t}))";
        if (n == 0)
        {
            sb.Append("            return ").Append(uninitialized).AppendLine(";");
            sb.AppendLine("        }");
            sb.AppendLine();
            return;
        }
        // Declared outside the try block because the catch block needs it to name the member being
        // read.
        sb.AppendLine("            var member = 0;");
        sb.AppendLine("            try");
        sb.AppendLine("            {");
        // A header below the member count means a shorter record. It is filled by ReadMembers into
        // an uninitialized object, so the missing members stay zero or null instead of taking
        // values from initializers. Past this point the header equals the member count.
        sb.Append("                var part = header < ").Append(n).Append(" ? ").Append(uninitialized).AppendLine(" : null;");
        FinishMemberByMember(sb, "part is not null", "part", 0);
        // Each member of the model is assigned below, so what a constructor puts into them does
        // not survive, and either way of creating the object gives these members the same values.
        sb.Append("                var value = ").Append(_model.CheapConstructor ? $"new {t}()" : uninitialized).AppendLine(";");
        var runNumber = 0;
        foreach (var segment in Segments(withHeader: false))
        {
            if (!segment.IsRun)
            {
                var member = _model.Members[segment.First];
                sb.Append("                member = ").Append(segment.First).AppendLine(";");
                sb.Append("                ").AppendLine(Set(member, ReadValue(member.Type)));
                continue;
            }
            var s = "s" + runNumber++;
            // TakeUnchecked does not look at the remaining length, so this test has to precede it.
            // For a run of 4 and 8 bytes with 6 bytes left, the code goes member by member: the
            // first is read and the second fails in its own read, with member naming it.
            FinishMemberByMember(sb, $"reader.Remaining < {segment.Size}", "value", segment.First);
            sb.Append("                ref byte ").Append(s).Append(" = ref reader.TakeUnchecked(").Append(segment.Size).AppendLine(");");
            for (var k = 0; k < segment.Indices.Count; k++)
            {
                var index = segment.Indices[k];
                var member = _model.Members[index];
                var offset = segment.Offsets[k];
                // The number is updated only in front of a load that can throw. Other fixed-width
                // loads cannot fail once the run's length is checked, so they skip the assignment.
                // A new fixed kind whose conversion may throw needs it as well.
                if (member.Type.Kind == WireKind.Date) sb.Append("                member = ").Append(index).AppendLine(";");
                sb.Append("                ").AppendLine(Set(member, LoadFixed(member.Type, s, offset)));
            }
        }
        sb.AppendLine("                return value;");
        sb.AppendLine("            }");
        sb.Append("            catch (").Append(Errors).AppendLine(" error)");
        sb.AppendLine("            {");
        // Runs at each record level while the exception travels outwards, innermost first. Only
        // this exception type is caught, so other exceptions pass without a location; the bare
        // throw keeps the stack trace.
        sb.Append("                error.Locate(typeof(").Append(t).AppendLine("), MemberName(member));");
        sb.AppendLine("                throw;");
        sb.AppendLine("            }");
        sb.AppendLine("        }");
        sb.AppendLine();
        sb.AppendLine("        private static string MemberName(int member) => member switch");
        sb.AppendLine("        {");
        // PlainName goes into string literals, as here and in the accessor attributes, while Name
        // is what the generated code uses as an identifier.
        for (var i = 0; i < n; i++) sb.Append("            ").Append(i).Append(" => \"").Append(_model.Members[i].PlainName).AppendLine("\",");
        sb.AppendLine("            _ => null,");
        sb.AppendLine("        };");
        sb.AppendLine();
    }

    /// <summary>
    /// A record of fixed-width members only, none of which can fail (no date): when its whole length remains and its
    /// header announces every member, it is read from one checked block; anything else takes the member-wise path.
    /// </summary>
    private void EmitWholeRecordRead(StringBuilder sb)
    {
        var n = _model.Members.Count;
        if (n == 0) return;
        // Starts at 1 for the header byte: members of 4 and 8 bytes give a block of 13, loaded
        // from offsets 1 and 5.
        var size = 1;
        foreach (var member in _model.Members)
        {
            // Leaves before anything is appended, so the caller finds either a complete fast path
            // or an empty text.
            if (!member.Type.IsFixed || member.Type.Kind == WireKind.Date) return;
            size += member.Type.Size;
        }
        // The header is only peeked at, so when the test fails ReadMemberwise still finds it
        // unread. A header of 255 or a shorter count differs from the member count and takes that
        // way too.
        sb.Append("            if (reader.Remaining >= ").Append(size).Append(" && reader.PeekByte() == ").Append(n).AppendLine(")");
        sb.AppendLine("            {");
        // Takes the header along with the members; that is why the first load is at offset 1.
        sb.Append("                ref byte w = ref reader.TakeUnchecked(").Append(size).AppendLine(");");
        sb.Append("                var whole = ").Append(_model.CheapConstructor ? $"new {_model.TypeName}()" : $"({_model.TypeName})global::System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof({_model.TypeName}))").AppendLine(";");
        var offset = 1;
        foreach (var member in _model.Members)
        {
            sb.Append("                ").AppendLine(Set(member, LoadFixed(member.Type, "w", offset), "whole"));
            offset += member.Type.Size;
        }
        sb.AppendLine("                return whole;");
        sb.AppendLine("            }");
    }

    /// <summary>When <paramref name="condition"/> holds: the members from <paramref name="start"/> on one by one, and return.</summary>
    private static void FinishMemberByMember(StringBuilder sb, string condition, string target, int start)
    {
        sb.Append("                if (").Append(condition).AppendLine(")");
        sb.AppendLine("                {");
        // Passes member by reference, so that a failure inside ReadMembers reaches the caller's
        // catch block with the right number.
        sb.Append("                    ReadMembers(ref reader, ").Append(target).Append(", header, ").Append(start).AppendLine(", ref member);");
        sb.Append("                    return ").Append(target).AppendLine(";");
        sb.AppendLine("                }");
    }

    /// <summary>
    /// The counterpart of StoreFixed: kinds, offsets and widths must match it. A bool is true for
    /// any byte but 0, and the padding of a pair is skipped rather than checked. The expression
    /// assumes that the caller has made sure the bytes are there.
    /// </summary>
    private string LoadFixed(WireType type, string s, int offset)
    {
        string At(int o) => o == 0 ? s : $"{Unsafe}.Add(ref {s}, {o})";
        return type.Kind switch
        {
            WireKind.Bool => $"{At(offset)} != 0",
            WireKind.Date => $"{Reader}.ToDateTime({Unsafe}.ReadUnaligned<ulong>(ref {At(offset)}))",
            WireKind.InlinePair => $"new {type.TypeName}({Unsafe}.ReadUnaligned<{type.First!.TypeName}>(ref {At(offset)}), {Unsafe}.ReadUnaligned<{type.Second!.TypeName}>(ref {At(offset + type.SecondOffset)}))",
            _ => $"{Unsafe}.ReadUnaligned<{type.TypeName}>(ref {At(offset)})",
        };
    }

    /// <summary>Members from <c>start</c> on, one by one, up to the count the header gave; the rest stay zero or absent.</summary>
    private void EmitReadMembers(StringBuilder sb)
    {
        // The generated switch jumps to the label of the first member to read, and from there
        // control falls through from label to label. Calls start at 0 for a shorter record or at
        // the first member of a run that does not fit.
        var n = _model.Members.Count;
        sb.Append("        private static void ReadMembers(ref ").Append(Reader).Append(" reader, ").Append(_model.TypeName).AppendLine(" value, int header, int start, ref int member)");
        sb.AppendLine("        {");
        sb.AppendLine("            switch (start)");
        sb.AppendLine("            {");
        for (var i = 0; i < n; i++) sb.Append("                case ").Append(i).Append(": goto m").Append(i).AppendLine(";");
        sb.AppendLine("            }");
        sb.AppendLine("            return;");
        for (var i = 0; i < n; i++)
        {
            var member = _model.Members[i];
            sb.Append("        m").Append(i).Append(":").AppendLine();
            // The header is a count, so member i is present only when the header is above i. With
            // a header of 2, members 0 and 1 are read and the check at label 2 returns.
            sb.Append("            if (header <= ").Append(i).AppendLine(") return;");
            sb.Append("            member = ").Append(i).AppendLine(";");
            sb.Append("            ").AppendLine(Set(member, ReadValue(member.Type)));
        }
        sb.AppendLine("        }");
        sb.AppendLine();
    }

    /// <summary>Accessor methods for properties whose getter or setter the codec may not call directly.</summary>
    private void EmitAccessors(StringBuilder sb)
    {
        // An UnsafeAccessor method has no body; the runtime binds it to the property method of the
        // given name. Only members for which the model names an accessor get one, and Get and Set
        // test the same fields, so calls and declarations match.
        foreach (var member in _model.Members)
        {
            if (member.GetterAccessor is not null)
            {
                sb.Append("        [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Method, Name = \"get_")
                    .Append(member.PlainName).AppendLine("\")]");
                // The first parameter has the declaring type, not the record's own, because the
                // runtime looks for the method on exactly that type and does not search base
                // types.
                sb.Append("        private static extern ").Append(member.Type.TypeName).Append(' ').Append(member.GetterAccessor).Append('(')
                    .Append(member.DeclaringTypeName).AppendLine(" record);");
                sb.AppendLine();
            }
            if (member.SetterAccessor is not null)
            {
                sb.Append("        [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Method, Name = \"set_")
                    .Append(member.PlainName).AppendLine("\")]");
                sb.Append("        private static extern void ").Append(member.SetterAccessor).Append('(').Append(member.DeclaringTypeName).Append(" record, ")
                    .Append(member.Type.TypeName).AppendLine(" value);");
                sb.AppendLine();
            }
        }
    }

    /// <summary>
    /// The record is assumed to be in a variable called value, so generated methods that use this
    /// must name their parameter so.
    /// </summary>
    private static string Get(MemberModel member) =>
        member.GetterAccessor is null ? "value." + member.Name : $"{member.GetterAccessor}(value)";

    /// <summary>
    /// The answer is a whole statement with its semicolon, unlike that of Get. The one-block read
    /// passes "whole" as the target because its local has that name.
    /// </summary>
    private static string Set(MemberModel member, string expression, string target = "value") =>
        member.SetterAccessor is null ? $"{target}.{member.Name} = {expression};" : $"{member.SetterAccessor}({target}, {expression});";

    /// <summary>A statement writing one value of <paramref name="type"/> standing on its own.</summary>
    private string WriteValue(WireType type, string value) => type.Kind switch
    {
        WireKind.Bool => $"writer.WriteBool({value});",
        WireKind.Raw or WireKind.Date => $"writer.WriteUnmanaged<{type.TypeName}>({value});",
        WireKind.String => $"writer.WriteString({value});",
        WireKind.Record => type.Codec is null
            ? $"global::Game.Protocol.WireFormatterRegistry.Get<{type.TypeName}>().Write(ref writer, {value});"
            : $"{type.Codec}.WriteRecord(ref writer, {value});",
        _ => $"{WriteHelper(type)}(ref writer, {value});",
    };

    /// <summary>An expression reading one value of <paramref name="type"/> standing on its own.</summary>
    private string ReadValue(WireType type) => type.Kind switch
    {
        WireKind.Bool => "reader.ReadBool()",
        WireKind.Raw => $"reader.ReadUnmanaged<{type.TypeName}>()",
        WireKind.Date => "reader.ReadDateTime()",
        WireKind.String => "reader.ReadString()",
        WireKind.Record => type.Codec is null
            ? $"global::Game.Protocol.WireFormatterRegistry.Get<{type.TypeName}>().Read(ref reader)"
            : $"{type.Codec}.ReadRecord(ref reader)",
        _ => $"{ReadHelper(type)}(ref reader)",
    };

    private string WriteHelper(WireType type)
    {
        // Asking again for a known type only answers the name, so the method body is generated
        // once.
        if (_writeHelpers.TryGetValue(type.TypeName, out var existing)) return existing;
        var name = "Write" + (_writeHelpers.Count + 1);
        // The name is registered before the body is built because the body may request further
        // helpers. For a list of lists of strings the outer one takes Write1 and the inner one
        // Write2; registered later, both would be called Write1.
        _writeHelpers.Add(type.TypeName, name);
        // The body grows in its own buffer, so that a nested helper, appended to the shared one in
        // the meantime, does not land in the middle of this method.
        var sb = new StringBuilder();
        sb.Append("        private static void ").Append(name).Append("(ref ").Append(Writer).Append(" writer, ").Append(type.TypeName).AppendLine(" item)");
        sb.AppendLine("        {");
        switch (type.Kind)
        {
            // Must stand before the general list cases, which would match as well. It needs no
            // absent guard: the bound is 4 for null, and the Store helper writes the -1.
            case WireKind.List or WireKind.Array when BoundOf(type.First!) is not null:
                // Bounded records: the whole list into one block.
                sb.Append("            ref byte d = ref writer.ReserveRef(checked").Append(SizeBound(type, "item")).AppendLine(");");
                sb.Append("            writer.Advance(").Append(StoreHelper(type)).AppendLine("(ref d, item));");
                break;
            case WireKind.List:
            case WireKind.Array:
                AbsentGuard(sb, "writer.WriteNullCollection();");
                // The span looks straight into the list's storage, without a copy, so the list
                // must not change while its elements are written.
                sb.Append("            global::System.ReadOnlySpan<").Append(type.First!.TypeName).Append("> items = ")
                    .AppendLine(type.Kind == WireKind.List ? $"{Collections}.AsSpan(item);" : "item;");
                if (type.First.IsMemoryCopy)
                {
                    sb.AppendLine("            writer.WriteUnmanagedElements(items);");
                }
                else
                {
                    // Elements without a plain memory copy are written one by one, and WriteValue
                    // may add another helper for them.
                    sb.AppendLine("            writer.WriteCollectionHeader(items.Length);");
                    sb.Append("            foreach (var element in items) ").AppendLine(WriteValue(type.First, "element"));
                }
                break;
            case WireKind.Map:
                AbsentGuard(sb, "writer.WriteNullCollection();");
                // The count goes first because the reader sizes its map by it. Entries follow in
                // the map's enumeration order, so maps with equal contents can produce different
                // bytes.
                sb.AppendLine("            writer.WriteCollectionHeader(item.Count);");
                sb.AppendLine("            foreach (var entry in item)");
                sb.AppendLine("            {");
                sb.Append("                ").AppendLine(WriteValue(type.First!, "entry.Key"));
                sb.Append("                ").AppendLine(WriteValue(type.Second!, "entry.Value"));
                sb.AppendLine("            }");
                break;
            case WireKind.Pair:
                AbsentGuard(sb, "writer.WriteByte(255);");
                // A pair that can be absent is laid out like a record of two members: the header
                // is 2, or 255 when it is absent. An inline pair, below, has no header at all.
                sb.AppendLine("            writer.WriteByte(2);");
                sb.Append("            ").AppendLine(WriteValue(type.First!, "item.Item1"));
                sb.Append("            ").AppendLine(WriteValue(type.Second!, "item.Item2"));
                break;
            case WireKind.InlinePair:
                sb.Append("            ref byte d = ref writer.ReserveRef(").Append(type.Size).AppendLine(");");
                // The place is the start of a block of its own, hence no at and offset 0. The
                // whole Size is advanced, padding included, as the reader consumes the same
                // number.
                StoreFixed(sb, "            ", type, "item", "d", null, 0, "pair");
                sb.Append("            writer.Advance(").Append(type.Size).AppendLine(");");
                break;
        }
        sb.AppendLine("        }");
        sb.AppendLine();
        _helpers.Append(sb);
        return name;
    }

    /// <summary>The helper storing a list or array of bounded records into a block: count (-1 when absent), then each record.</summary>
    private string StoreHelper(WireType type)
    {
        if (_storeHelpers.TryGetValue(type.TypeName, out var existing)) return existing;
        var name = "Store" + (_storeHelpers.Count + 1);
        // Registered under its own numbering; both EmitStores and the Write helper of the same
        // list type may ask for it and then share the method.
        _storeHelpers.Add(type.TypeName, name);
        var sb = new StringBuilder();
        sb.Append("        private static int ").Append(name).Append("(ref byte d, ").Append(type.TypeName).AppendLine(" item)");
        sb.AppendLine("        {");
        sb.AppendLine("            if (item is null)");
        sb.AppendLine("            {");
        // The count takes 4 bytes in the machine's byte order, and -1 tells an absent list from an
        // empty one, whose count is 0.
        sb.Append("                ").Append(Unsafe).AppendLine(".WriteUnaligned(ref d, -1);");
        sb.AppendLine("                return 4;");
        sb.AppendLine("            }");
        sb.Append("            global::System.ReadOnlySpan<").Append(type.First!.TypeName).Append("> items = ")
            .AppendLine(type.Kind == WireKind.List ? $"{Collections}.AsSpan(item);" : "item;");
        sb.Append("            ").Append(Unsafe).AppendLine(".WriteUnaligned(ref d, items.Length);");
        sb.AppendLine("            var at = 4;");
        // Each store answers its real length, so the records lie close together even though room
        // was reserved for the largest size. Three elements of 9, 1 (absent) and 9 bytes end at 4
        // + 19 = 23.
        sb.Append("            foreach (var element in items) at += ").Append(type.First.Codec).Append(".Store(ref ").Append(Unsafe).AppendLine(".Add(ref d, at), element);");
        sb.AppendLine("            return at;");
        sb.AppendLine("        }");
        sb.AppendLine();
        _helpers.Append(sb);
        return name;
    }

    /// <summary>
    /// Generated helpers call their parameter item, and this guard relies on that name. It has to
    /// come before code that uses the item's length or contents.
    /// </summary>
    private static void AbsentGuard(StringBuilder sb, string writeAbsent)
    {
        sb.AppendLine("            if (item is null)");
        sb.AppendLine("            {");
        sb.Append("                ").AppendLine(writeAbsent);
        sb.AppendLine("                return;");
        sb.AppendLine("            }");
    }

    private string ReadHelper(WireType type)
    {
        if (_readHelpers.TryGetValue(type.TypeName, out var existing)) return existing;
        var name = "Read" + (_readHelpers.Count + 1);
        // As with the write helpers, the name is taken before the body is built, so that nested
        // types get numbers of their own.
        _readHelpers.Add(type.TypeName, name);
        var sb = new StringBuilder();
        sb.Append("        private static ").Append(type.TypeName).Append(' ').Append(name).Append("(ref ").Append(Reader).AppendLine(" reader)");
        sb.AppendLine("        {");
        switch (type.Kind)
        {
            case WireKind.List:
                sb.AppendLine("            if (!reader.TryReadCollectionHeader(out var count)) return null;");
                sb.Append("            var list = new ").Append(type.TypeName).AppendLine("(count);");
                // The count must be set before the span is taken, because AsSpan covers only the
                // list's current count and would be empty here. The elements then go directly into
                // the list's storage. If one fails, the exception leaves the method and the
                // half-filled list is not returned.
                sb.Append("            ").Append(Collections).AppendLine(".SetCount(list, count);");
                sb.Append("            var items = ").Append(Collections).AppendLine(".AsSpan(list);");
                ReadElements(sb, type.First!);
                sb.AppendLine("            return list;");
                break;
            case WireKind.Array:
                sb.AppendLine("            if (!reader.TryReadCollectionHeader(out var count)) return null;");
                // An empty array is shared, not allocated, while an absent one is null, so the two
                // stay distinct after reading.
                sb.Append("            if (count == 0) return global::System.Array.Empty<").Append(type.First!.TypeName).AppendLine(">();");
                sb.Append("            var items = new ").Append(ArrayOf(type.First.TypeName, "count")).AppendLine(";");
                ReadElements(sb, type.First);
                sb.AppendLine("            return items;");
                break;
            case WireKind.Map:
                sb.AppendLine("            if (!reader.TryReadCollectionHeader(out var count)) return null;");
                sb.Append("            var map = new ").Append(type.TypeName).AppendLine("(count);");
                sb.AppendLine("            for (var i = 0; i < count; i++)");
                sb.AppendLine("            {");
                sb.Append("                var key = ").Append(ReadValue(type.First!)).AppendLine(";");
                // Checked before the value is read, so the fault is reported at the key. A null
                // key would also make the dictionary throw an exception of another type, which the
                // record's catch block would not locate. Value types cannot be null and get no
                // check.
                if (type.First!.IsReference) sb.Append("                if (key is null) throw ").Append(Errors).AppendLine(".AbsentMapKey();");
                sb.Append("                var entry = ").Append(ReadValue(type.Second!)).AppendLine(";");
                // TryAdd keeps a repeated key from silently replacing the earlier entry; the
                // second occurrence fails the whole read.
                sb.Append("                if (!map.TryAdd(key, entry)) throw ").Append(Errors).AppendLine(".RepeatedMapKey(key);");
                sb.AppendLine("            }");
                sb.AppendLine("            return map;");
                break;
            case WireKind.Pair:
                sb.AppendLine("            var header = reader.ReadByte();");
                sb.AppendLine("            if (header == 255) return null;");
                // Unlike a record, a pair has no shorter form: a header other than 2 or 255 is an
                // error.
                sb.Append("            if (header != 2) throw ").Append(Errors).AppendLine(".PairHeader(header);");
                sb.Append("            var first = ").Append(ReadValue(type.First!)).AppendLine(";");
                sb.Append("            var second = ").Append(ReadValue(type.Second!)).AppendLine(";");
                sb.Append("            return new ").Append(type.TypeName).AppendLine("(first, second);");
                break;
            case WireKind.InlinePair:
                // ReadBytes takes the pair's full size, padding included, and LoadFixed then picks
                // key and value out of it at the offsets StoreFixed used.
                sb.Append("            ref byte s = ref ").Append(Memory).Append(".GetReference(reader.ReadBytes(").Append(type.Size).AppendLine("));");
                sb.Append("            return ").Append(LoadFixed(type, "s", 0)).AppendLine(";");
                break;
        }
        sb.AppendLine("        }");
        sb.AppendLine();
        _helpers.Append(sb);
        return name;
    }

    /// <summary>
    /// Expects a generated local named items, which the list and the array case both declare.
    /// </summary>
    private void ReadElements(StringBuilder sb, WireType element)
    {
        // This test differs from the writer's IsMemoryCopy: only raw values are copied in bulk, so
        // dates and bools pass through the reader's own methods one by one. Whichever way is
        // taken, the bytes consumed must equal those written.
        if (element.Kind == WireKind.Raw)
        {
            sb.AppendLine("            reader.ReadUnmanagedElements(items);");
            return;
        }
        sb.Append("            for (var i = 0; i < items.Length; i++) items[i] = ").Append(ReadValue(element)).AppendLine(";");
    }

    /// <summary>"new E[count]" for an element type that may itself be an array (E[] gives E[count][]).</summary>
    private static string ArrayOf(string elementType, string count)
    {
        // C# wants the size in the first bracket pair of a jagged array: for the element type
        // int[][] the result is int[count][][], not int[][][count].
        var bracket = elementType.IndexOf('[');
        return bracket < 0 ? $"{elementType}[{count}]" : $"{elementType.Substring(0, bracket)}[{count}]{elementType.Substring(bracket)}";
    }

    /// <summary>
    /// A stretch of members that is handled as one step: a run sharing one block, or a single value
    /// with one index and no offsets.
    /// </summary>
    private sealed class Segment
    {
        public Segment(int first, bool isRun)
        {
            First = first;
            IsRun = isRun;
        }

        /// <summary>The first member of the segment (0 for the header's run).</summary>
        public int First { get; }

        public bool IsRun { get; }

        /// <summary>Whether the run starts with the record's header byte.</summary>
        public bool HasHeader { get; set; }

        /// <summary>
        /// Grows while Segments adds members. For the reader it is the exact length of the run,
        /// which is why it can be checked once for all of them.
        /// </summary>
        public int Size { get; set; }

        public List<int> Indices { get; } = new();

        /// <summary>
        /// Runs parallel to Indices: entry k is the place of member Indices[k] within the run. Only
        /// the reader uses it.
        /// </summary>
        public List<int> Offsets { get; } = new();
    }
}
