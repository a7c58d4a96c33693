namespace Game.PublisherSdk;

/// <summary>The failures the local SDK stand-in can be told to act out.</summary>
[Flags]
public enum LocalZunScript
{
    None = 0,

    /// <summary>The configuration asset is missing.</summary>
    MissingConfig = 1,

    /// <summary>Initialisation answers an error.</summary>
    FailInit = 2,

    /// <summary>The app-update check reports that the player declined a mandatory update.</summary>
    MandatoryCancel = 4,

    /// <summary>Every login answers an error.</summary>
    FailLogin = 8,

    /// <summary>Every login answers that the service is under maintenance (7019).</summary>
    UnderMaintenance = 16,

    /// <summary>No call ever calls back.</summary>
    Silence = 32,
}
