using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine;
using Game.App;

namespace Game.Core;

/// <summary>
/// Object files and the short-text cipher. An object of a declared type is written as JSON to a ".bytes" file and read
/// back as that type (the reader only ever builds the type the caller names, never a type named by the file). Short
/// texts are encrypted with AES-128 in ECB mode under the key of the setting <see cref="PrivateKeySetting"/>.
/// </summary>
/// <remarks>
/// The cipher keeps the format its texts are exchanged in (AES-ECB, PKCS#7, Base64): a text encrypted here must be
/// read by anyone holding the same key. ECB shows which blocks of two texts are equal; it suits short tokens, not
/// documents. The key is deployment configuration, never a value of the code.
/// </remarks>
public static class FileUtility
{
    /// <summary>The setting that holds the key text of the cipher: 40 lowercase letters and digits.</summary>
    public const string PrivateKeySetting = "core.file_cipher_key";

    private const int CipherKeyBytes = 16;

    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public static byte[] GetBytes<T>(T resource) => JsonSerializer.SerializeToUtf8Bytes(resource, Options);

    /// <summary>The object read back; malformed data throws <see cref="JsonException"/>.</summary>
    public static T? GetClass<T>(byte[] bytes) => JsonSerializer.Deserialize<T>(bytes, Options);

    /// <summary>Writes the object to the app's data folder, "/Resources/", the path, then directly the name and ".bytes".</summary>
    public static void SaveFile<T>(T resource, string file_path, string file_name)
    {
        var folder = ResourceConfig.DataPath + "/Resources/" + file_path;
        Directory.CreateDirectory(folder);
        using var file = File.Create(folder + file_name + ".bytes");
        JsonSerializer.Serialize(file, resource, Options);
    }

    /// <summary>
    /// Loads an object file: the text asset "<paramref name="file_name"/>.bytes" under <paramref name="file_path"/> from
    /// the asset loader, else the file of that path under the app's document folder. Empty or missing data is logged
    /// ("Load file error : " and the name) and answered with the default value. A missing document file
    /// (<see cref="FileNotFoundException"/>) and data that cannot be read (<see cref="JsonException"/>) fault the
    /// returned task, and the callback is not called.
    /// </summary>
    public static async Task LoadFile<T>(string file_path, string file_name, Action<T?>? callback)
    {
        var fullPath = AddressableAssetLoader.CombinePath(file_path, file_name);
        var asset = await LoadTextAsset(file_path, file_name);
        byte[]? data;
        if (asset is not null)
        {
            data = asset.Bytes;
        }
        else
        {
            data = await File.ReadAllBytesAsync(ResourceConfig.AppDocumentPath + fullPath + ".bytes");
        }

        if (data is null || data.Length == 0)
        {
            Debug.LogError("Load file error : " + file_name);
            callback?.Invoke(default);
            return;
        }

        var result = GetClass<T>(data);
        callback?.Invoke(result);
    }

    private static Task<TextAsset?> LoadTextAsset(string file_path, string file_name)
    {
        var answer = new TaskCompletionSource<TextAsset?>(TaskCreationOptions.RunContinuationsAsynchronously);
        AddressableAssetLoader.Instance.LoadAssetAsync<TextAsset>(file_path, file_name, ".bytes", null, a => answer.TrySetResult(a));
        return answer.Task;
    }

    /// <summary>Deletes the file named by the path followed directly by the name, when it exists.</summary>
    public static void DeleteFile(string file_path, string file_name)
    {
        var path = file_path + file_name;
        if (File.Exists(path)) File.Delete(path);
    }

    /// <summary>Base64 of the AES-ECB encryption (PKCS#7) of the UTF-8 bytes of <paramref name="data"/>.</summary>
    /// <exception cref="InvalidOperationException">The key setting holds fewer than 16 bytes.</exception>
    public static string Encrypt(string data)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var aes = NewCipher();
        return Convert.ToBase64String(aes.EncryptEcb(Encoding.UTF8.GetBytes(data), PaddingMode.PKCS7));
    }

    /// <summary>
    /// The text of an <see cref="Encrypt"/> result; nothing for a missing or empty <paramref name="data"/>. Malformed
    /// Base64 throws <see cref="FormatException"/>, a wrong key or broken padding <see cref="CryptographicException"/>.
    /// </summary>
    /// <exception cref="InvalidOperationException">The key setting holds fewer than 16 bytes.</exception>
    public static string? Decrypt(string? data)
    {
        if (string.IsNullOrEmpty(data)) return null;
        var cipherText = Convert.FromBase64String(data);
        using var aes = NewCipher();
        return Encoding.UTF8.GetString(aes.DecryptEcb(cipherText, PaddingMode.PKCS7));
    }

    /// <summary>A new cipher for one call: AES with the first 16 bytes of the UTF-8 key text, 16-byte blocks.</summary>
    private static Aes NewCipher()
    {
        var key = Encoding.UTF8.GetBytes(Settings.GetString(PrivateKeySetting, string.Empty));
        if (key.Length < CipherKeyBytes)
            throw new InvalidOperationException($"The text cipher has no key: the setting {PrivateKeySetting} holds fewer than {CipherKeyBytes} bytes.");
        var aes = Aes.Create();
        aes.Key = key.AsSpan(0, CipherKeyBytes).ToArray();
        return aes;
    }
}
