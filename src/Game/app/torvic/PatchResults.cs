using Engine;

namespace Game.App.Torvic;

/// <summary>Outcome of a catalogue update check (and the update it led to).</summary>
public readonly record struct UpdateCatalogData(bool IsError, ContentStatus Status, bool HasUpdate);

/// <summary>Outcome of a download size check: the bytes still to download.</summary>
public readonly record struct DownloadSizeData(bool IsError, ContentStatus Status, long Size);

/// <summary>Outcome of a label download.</summary>
public readonly record struct DownloadData(bool IsError, ContentStatus Status);
