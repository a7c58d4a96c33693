namespace Game.PublisherSdk.Core.Models;

/// <summary>The outcome of the facade's maintenance check (never serialised).</summary>
public sealed class MaintenanceResult
{
    public bool IsMaintenance { get; set; }

    /// <summary>The window, or null.</summary>
    public Maintenance? Maintenance { get; set; }
}
