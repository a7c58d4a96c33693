using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Game.PublisherSdk.Core;

namespace Game.PublisherSdk.Auth;

/// <summary>
/// The SDK's small record files: a fixed JSON envelope with the store's own tag, a version and the record's kind,
/// written to a temporary file, flushed and renamed over the old one, owner-only. Sealed records (the secrets) are
/// encrypted with AES-GCM under a random key of this installation, kept in its own owner-only file; the envelope's
/// tag, version and kind are bound into the seal, so a record cannot be moved into another file's place.
/// </summary>
/// <remarks>
/// A read never looks a type up by a name in the file: the caller names the kind it expects and gets the record, or
/// learns that the file holds another kind; anything else fails with <see cref="InvalidDataException"/>.
/// </remarks>
internal static class TokenFileStore
{
    public const string Tag = "zun-record";
    public const int Version = 1;

    /// <summary>No record file of the SDK comes near this size; a larger file is not one of them.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private const int KeyBytes = 32;
    private const int NonceBytes = 12;
    private const int SealTagBytes = 16;

    private static readonly UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>What a read found.</summary>
    public enum ReadOutcome
    {
        Record,
        OtherKind,
    }

    /// <summary>Writes <paramref name="record"/> as <paramref name="kind"/>; sealed with the installation key when asked.</summary>
    public static void Write<T>(string path, string kind, T record, bool seal, string keyPath)
    {
        var payload = JsonSerializer.SerializeToUtf8Bytes(record);
        var envelope = new JsonObject { ["tag"] = Tag, ["version"] = Version, ["kind"] = kind };
        if (seal)
        {
            var nonce = RandomNumberGenerator.GetBytes(NonceBytes);
            var cipher = new byte[payload.Length];
            var tag = new byte[SealTagBytes];
            using (var aes = new AesGcm(GetOrCreateKey(keyPath), SealTagBytes))
                aes.Encrypt(nonce, payload, cipher, tag, AssociatedData(kind));
            envelope["nonce"] = Convert.ToBase64String(nonce);
            envelope["sealed"] = Convert.ToBase64String([.. cipher, .. tag]);
            CryptographicOperations.ZeroMemory(payload);
        }
        else
        {
            envelope["record"] = JsonNode.Parse(payload);
        }
        WriteAtomically(path, JsonSerializer.SerializeToUtf8Bytes(envelope));
    }

    /// <summary>
    /// Reads the record of <paramref name="kind"/> from <paramref name="path"/> (which must exist). A sealed record is
    /// opened with the installation key; one that does not open (another installation's, or altered) is damaged.
    /// </summary>
    public static ReadOutcome Read<T>(string path, string kind, string keyPath, out T? record) where T : class
    {
        record = null;
        var bytes = ReadLimited(path);
        JsonObject envelope;
        try
        {
            envelope = JsonNode.Parse(bytes) as JsonObject ?? throw new InvalidDataException("The file is not an SDK record file.");
        }
        catch (JsonException)
        {
            throw new InvalidDataException("The file is not an SDK record file.");
        }
        if (envelope["tag"]?.GetValueKind() != JsonValueKind.String || (string?)envelope["tag"] != Tag)
            throw new InvalidDataException("The file is not an SDK record file.");
        if (envelope["version"]?.GetValueKind() != JsonValueKind.Number || (int?)envelope["version"] != Version)
            throw new InvalidDataException("The SDK record file has an unknown version.");
        if (envelope["kind"]?.GetValueKind() != JsonValueKind.String) throw new InvalidDataException("The SDK record file names no record kind.");
        if ((string?)envelope["kind"] != kind) return ReadOutcome.OtherKind;
        try
        {
            if (envelope["sealed"] is JsonValue sealedValue)
            {
                var data = Convert.FromBase64String((string?)sealedValue ?? string.Empty);
                var nonce = Convert.FromBase64String((string?)envelope["nonce"] ?? string.Empty);
                if (nonce.Length != NonceBytes || data.Length < SealTagBytes) throw new InvalidDataException("The sealed record is cut short.");
                var key = TryLoadKey(keyPath) ?? throw new InvalidDataException("The sealed record cannot be opened: this installation has no key.");
                var plain = new byte[data.Length - SealTagBytes];
                try
                {
                    using var aes = new AesGcm(key, SealTagBytes);
                    aes.Decrypt(nonce, data.AsSpan(0, plain.Length), data.AsSpan(plain.Length), plain, AssociatedData(kind));
                }
                catch (AuthenticationTagMismatchException)
                {
                    throw new InvalidDataException("The sealed record does not open with this installation's key.");
                }
                record = JsonSerializer.Deserialize<T>(plain);
                CryptographicOperations.ZeroMemory(plain);
            }
            else
            {
                record = envelope["record"]?.Deserialize<T>();
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            throw new InvalidDataException("The SDK record is damaged: " + e.GetType().Name + ".");
        }
        return record is null ? throw new InvalidDataException("The SDK record file holds no record.") : ReadOutcome.Record;
    }

    /// <summary>Moves a damaged file aside under a free ".corrupt" name, so nothing in it is lost; the new name.</summary>
    public static string MoveAside(string path)
    {
        var target = path + ".corrupt";
        for (var n = 1; File.Exists(target); n++) target = path + ".corrupt" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        File.Move(path, target);
        return target;
    }

    /// <summary>Writes to a temporary file (owner-only), flushes it to the disk, then renames it over <paramref name="path"/>.</summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temp = path + ".tmp";
        if (File.Exists(temp)) File.Delete(temp);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    private static byte[] ReadLimited(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.Length > MaxFileBytes) throw new InvalidDataException("The file is too large to be an SDK record file.");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private static byte[] AssociatedData(string kind) => Encoding.UTF8.GetBytes(Tag + "/" + Version + "/" + kind);

    /// <summary>The installation key, made (random, owner-only) when there is none; a damaged key file is moved aside first.</summary>
    private static byte[] GetOrCreateKey(string keyPath)
    {
        if (TryLoadKey(keyPath) is { } key) return key;
        if (File.Exists(keyPath))
        {
            var aside = MoveAside(keyPath);
            ZunLog.LogWarning("The SDK's file key was damaged and is kept at " + aside + "; a new one is made.");
        }
        key = RandomNumberGenerator.GetBytes(KeyBytes);
        WriteAtomically(keyPath, key);
        return key;
    }

    /// <summary>The key in the key file; null when there is none or it is not a key.</summary>
    private static byte[]? TryLoadKey(string keyPath)
    {
        if (!File.Exists(keyPath)) return null;
        var bytes = File.ReadAllBytes(keyPath);
        return bytes.Length == KeyBytes ? bytes : null;
    }

}
