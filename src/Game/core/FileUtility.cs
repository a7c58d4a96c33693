using System.Text.Json;

namespace Game.Core;

/// <summary>
/// Object files: an object of a declared type written as JSON to a ".bytes" file, and read back as that type.
/// The reader only ever builds the type the caller names, never a type named by the file.
/// </summary>
public static class FileUtility
{
    static FileUtility() => Engine.StaticServices.Register(() => (DataFolder, DocumentFolder, AssetSource) = (AppContext.BaseDirectory, AppContext.BaseDirectory, null));

    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    /// <summary>The app's data folder; object files are saved under its "Resources/" folder.</summary>
    public static string DataFolder { get; set; } = AppContext.BaseDirectory;

    /// <summary>The app's document folder, where <see cref="LoadFile{T}"/> looks when the asset source has no such asset.</summary>
    public static string DocumentFolder { get; set; } = AppContext.BaseDirectory;

    /// <summary>
    /// The asset source that <see cref="LoadFile{T}"/> asks first: given a folder and a file name with extension, the
    /// asset's bytes, or null when there is none. No source by default.
    /// </summary>
    public static Func<string, string, Task<byte[]?>>? AssetSource { get; set; }

    public static byte[] GetBytes<T>(T resource) => JsonSerializer.SerializeToUtf8Bytes(resource, Options);

    /// <summary>The object read back; malformed data throws <see cref="JsonException"/>.</summary>
    public static T? GetClass<T>(byte[] bytes) => JsonSerializer.Deserialize<T>(bytes, Options);

    /// <summary>Writes the object to the data folder, "/Resources/", the path, then directly the name and ".bytes".</summary>
    public static void SaveFile<T>(T resource, string file_path, string file_name)
    {
        var folder = DataFolder + "/Resources/" + file_path;
        Directory.CreateDirectory(folder);
        using var file = File.Create(folder + file_name + ".bytes");
        JsonSerializer.Serialize(file, resource, Options);
    }

    /// <summary>
    /// Loads an object file: from the asset source when it has the asset, else from the document folder. Calls the
    /// callback exactly once, with the default value when there is no data or it cannot be read (the error is logged).
    /// </summary>
    public static async Task LoadFile<T>(string file_path, string file_name, Action<T?>? callback)
    {
        T? result = default;
        try
        {
            var data = AssetSource == null ? null : await AssetSource(file_path, file_name + ".bytes");
            if (data == null)
            {
                var fallback = DocumentFolder + CombinePath(file_path, file_name) + ".bytes";
                if (File.Exists(fallback)) data = await File.ReadAllBytesAsync(fallback);
            }

            if (data == null || data.Length == 0) Debug.LogError("Load file error : " + file_name);
            else result = GetClass<T>(data);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Debug.LogError("Load file error : " + file_name);
            Debug.LogException(e);
            result = default;
        }

        callback?.Invoke(result);
    }

    /// <summary>Deletes the file named by the path followed directly by the name, when it exists.</summary>
    public static void DeleteFile(string file_path, string file_name)
    {
        var path = file_path + file_name;
        if (File.Exists(path)) File.Delete(path);
    }

    private static string CombinePath(string folder, string name)
    {
        if (folder.Length == 0) return name;
        return folder.EndsWith('/') ? folder + name : folder + "/" + name;
    }
}
