using System.Collections;
using Engine;

namespace Game.PublisherSdk.Core;

/// <summary>
/// Loading of assets built into the app (addresses without extension) and reading of files off the main thread. The
/// loading routines answer in a later frame, never inside the call that starts them.
/// </summary>
public static class ResUtil
{
    /// <summary>The configuration asset at <paramref name="filePath"/>, loaded at once; null with an error naming the path when there is none.</summary>
    public static T? LoadScriptableObject<T>(string filePath) where T : class
    {
        var asset = Assets.Exists<T>(filePath) ? Assets.Load<T>(filePath) : null;
        if (asset is null) LogMissing(filePath);
        return asset;
    }

    /// <summary>Routine: loads the asset at <paramref name="filePath"/> asynchronously, then calls back with it, or with null after the same error.</summary>
    public static IEnumerator LoadScriptableObject<T>(string filePath, Action<T?> callback) where T : class
    {
        var load = Assets.Exists<T>(filePath) ? Assets.LoadAsync<T>(filePath) : Task.FromResult<T?>(null);
        do yield return null;
        while (!load.IsCompleted);
        var asset = load.IsCompletedSuccessfully ? load.Result : null;
        if (asset is null) LogMissing(filePath);
        callback?.Invoke(asset);
    }

    /// <summary>Routine: loads the text asset at <paramref name="filePath"/> asynchronously and calls back with its text, or with null after an error naming the path.</summary>
    public static IEnumerator LoadJsonFromFile(string filePath, Action<string?> callback)
    {
        var load = Assets.Exists<TextAsset>(filePath) ? Assets.LoadAsync<TextAsset>(filePath) : Task.FromResult<TextAsset?>(null);
        do yield return null;
        while (!load.IsCompleted);
        var asset = load.IsCompletedSuccessfully ? load.Result : null;
        if (asset is null) Log.Error("Json file not found at path: " + filePath);
        callback?.Invoke(asset?.Text);
    }

    /// <summary>
    /// Returns at once; a worker reads the file at <paramref name="path"/> and hands <paramref name="callback"/> its text
    /// on the main thread, in the next drain of the SDK's main-thread queue. A file that cannot be read is never called back.
    /// </summary>
    public static void ReadAllText(string path, Action<string> callback)
    {
        _ = Task.Run(async () =>
        {
            string text;
            try
            {
                text = await File.ReadAllTextAsync(path).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return;
            }
            ZunSyncContext.RunOnOrvanThread(() => callback(text));
        });
    }

    private static void LogMissing(string filePath) => Log.Error($"Resource not found at path: {filePath}");
}
