using System.Text;
using System.Text.Json;

namespace Game.PublisherSdk.Core;

/// <summary>
/// The SDK's general file store: a record of any type written to a file as JSON text or in a binary form, read back,
/// and deleted, each blocking and asynchronous. Paths are full file paths; no operation catches a failure.
/// </summary>
/// <remarks>
/// The binary form is a marked envelope: "ZFB1", the name of the record type it was written as, and the record's
/// JSON. A read checks the mark and that the name equals the requested type's before it reads the record into that
/// type; it never looks a type up by the name in the file, so a file cannot make the reader build anything else. A
/// JSON text file, another type's file or a damaged one fails the read with <see cref="InvalidDataException"/>.
/// </remarks>
public static class ZunFileUtil
{
    private static readonly byte[] BinaryMark = "ZFB1"u8.ToArray();

    // The SDK's own JSON conventions (data-member names, fields, case-insensitive reading), compact or indented by two.
    private static readonly JsonSerializerOptions Compact = JsonExtension.Options;

    private static readonly JsonSerializerOptions Indented = new(JsonExtension.Options) { WriteIndented = true, IndentSize = 2 };

    public static void Save<T>(string filePath, T data, bool useBinaryStream = false, bool useIndentedFormatting = false)
    {
        CreateDirectoryIfNotExist(filePath);
        if (File.Exists(filePath)) Update(filePath, data, useBinaryStream, useIndentedFormatting);
        else Create(filePath, data, useBinaryStream, useIndentedFormatting);
    }

    public static void Create<T>(string filePath, T data, bool useBinaryStream = false, bool useIndentedFormatting = false)
    {
        if (useBinaryStream) WriteBinary(filePath, data);
        else WriteFile(filePath, data, useIndentedFormatting);
    }

    public static void Update<T>(string filePath, T data, bool useBinaryStream = false, bool useIndentedFormatting = false) =>
        Create(filePath, data, useBinaryStream, useIndentedFormatting);

    /// <summary>The record in the file, or the type's default when there is no file.</summary>
    public static T? Load<T>(string filePath, bool useBinaryStream = false)
    {
        if (!File.Exists(filePath)) return default;
        return useBinaryStream ? ReadBinary<T>(filePath) : ReadFile<T>(filePath);
    }

    public static void WriteFile<T>(string filePath, T data, bool useIndentedFormatting = false) =>
        File.WriteAllText(filePath, ToJson(data, useIndentedFormatting), Encoding.UTF8);

    public static T? ReadFile<T>(string filePath) => JsonSerializer.Deserialize<T>(File.ReadAllText(filePath, Encoding.UTF8), Compact);

    public static void WriteBinary<T>(string filePath, T data)
    {
        using var stream = new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.None);
        WriteEnvelope(stream, data);
    }

    public static T? ReadBinary<T>(string filePath)
    {
        using var stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read);
        return ReadEnvelope<T>(stream);
    }

    public static void Delete(string filePath)
    {
        if (File.Exists(filePath)) File.Delete(filePath);
    }

    /// <summary>Creates the folder part of <paramref name="filePath"/> when it does not exist.</summary>
    public static void CreateDirectoryIfNotExist(string filePath)
    {
        var folder = Path.GetDirectoryName(filePath);
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) Directory.CreateDirectory(folder);
    }

    // ---- asynchronous forms ------------------------------------------------------------------------------------

    public static async Task SaveAsync<T>(string filePath, T data, bool useBinaryStream = false, bool useIndentedFormatting = false)
    {
        CreateDirectoryIfNotExist(filePath);
        if (File.Exists(filePath)) await UpdateAsync(filePath, data, useBinaryStream, useIndentedFormatting).ConfigureAwait(false);
        else await CreateAsync(filePath, data, useBinaryStream, useIndentedFormatting).ConfigureAwait(false);
    }

    public static Task CreateAsync<T>(string filePath, T data, bool useBinaryStream = false, bool useIndentedFormatting = false) =>
        useBinaryStream ? WriteBinaryAsync(filePath, data) : WriteFileAsync(filePath, data, useIndentedFormatting);

    public static Task UpdateAsync<T>(string filePath, T data, bool useBinaryStream = false, bool useIndentedFormatting = false) =>
        CreateAsync(filePath, data, useBinaryStream, useIndentedFormatting);

    public static async Task<T?> LoadAsync<T>(string filePath, bool useBinaryStream = false)
    {
        if (!File.Exists(filePath)) return default;
        return useBinaryStream ? await ReadBinaryAsync<T>(filePath).ConfigureAwait(false) : await ReadFileAsync<T>(filePath).ConfigureAwait(false);
    }

    /// <summary>Serialises on the caller's thread, then writes the text asynchronously.</summary>
    public static Task WriteFileAsync<T>(string filePath, T data, bool useIndentedFormatting = false)
    {
        var text = ToJson(data, useIndentedFormatting);
        return File.WriteAllTextAsync(filePath, text, Encoding.UTF8);
    }

    public static async Task<T?> ReadFileAsync<T>(string filePath)
    {
        var text = await File.ReadAllTextAsync(filePath, Encoding.UTF8).ConfigureAwait(false);
        return JsonSerializer.Deserialize<T>(text, Compact);
    }

    /// <summary>Creates the file and serialises into it on a worker thread.</summary>
    public static Task WriteBinaryAsync<T>(string filePath, T data) => Task.Run(() => WriteBinary(filePath, data));

    /// <summary>Opens the file and reads it on a worker thread.</summary>
    public static Task<T?> ReadBinaryAsync<T>(string filePath) => Task.Run(() => ReadBinary<T>(filePath));

    /// <summary>Deletes on a worker thread; done at once when there is no file.</summary>
    public static Task DeleteAsync(string filePath) => File.Exists(filePath) ? Task.Run(() => Delete(filePath)) : Task.CompletedTask;

    // ---- the binary envelope -----------------------------------------------------------------------------------

    private static string ToJson<T>(T data, bool indented) => JsonSerializer.Serialize(data, indented ? Indented : Compact);

    private static string TypeName<T>() => typeof(T).FullName ?? typeof(T).Name;

    private static void WriteEnvelope<T>(Stream stream, T data)
    {
        using var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        var payload = JsonSerializer.SerializeToUtf8Bytes(data, Compact);
        writer.Write(BinaryMark);
        writer.Write(TypeName<T>());
        writer.Write(payload.Length);
        writer.Write(payload);
    }

    private static T? ReadEnvelope<T>(Stream stream)
    {
        using var reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        try
        {
            if (!reader.ReadBytes(BinaryMark.Length).AsSpan().SequenceEqual(BinaryMark)) throw new InvalidDataException("The file is not a binary record file.");
            var stored = reader.ReadString();
            if (!string.Equals(stored, TypeName<T>(), StringComparison.Ordinal))
                throw new InvalidDataException($"The file holds a record of another type, not {TypeName<T>()}.");
            int length = reader.ReadInt32();
            if (length < 0 || length > stream.Length - stream.Position) throw new InvalidDataException("The binary record file is cut short.");
            return JsonSerializer.Deserialize<T>(reader.ReadBytes(length), Compact);
        }
        catch (EndOfStreamException e)
        {
            throw new InvalidDataException("The binary record file is cut short.", e);
        }
    }
}
