using System.Text.Json.Nodes;

namespace LocalServer.Identity;

/// <summary>
/// The sample answers of the identity service's routes, read from data/sample/Identity/ of the source tree: the
/// policy list, the maintenance windows by display kind ("SYSTEM", "MANUAL", "NONE"), the game-server list, the
/// surveys and the creator codes. A missing folder or file gives empty answers; a file that is not JSON fails the start.
/// </summary>
public sealed class IdentityFixtures
{
    public const string FolderName = "Identity";

    public JsonArray Policies { get; private init; } = [];

    public JsonObject MaintenanceWindows { get; private init; } = [];

    public JsonObject GameServers { get; private init; } = new() { ["scope"] = "", ["maintenances"] = new JsonArray(), ["whiteList"] = false };

    public JsonObject Surveys { get; private init; } = new() { ["surveys"] = new JsonArray(), ["popupSurveys"] = new JsonArray() };

    public JsonArray CreatorCodes { get; private init; } = [];

    /// <summary>The fixtures of the source tree's sample folder, or empty ones when it cannot be found.</summary>
    public static IdentityFixtures FromSourceTree()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "data", "sample", FolderName);
            if (Directory.Exists(candidate)) return Load(candidate);
        }
        return new IdentityFixtures();
    }

    public static IdentityFixtures Load(string folder)
    {
        var empty = new IdentityFixtures();
        return new IdentityFixtures
        {
            Policies = Read<JsonArray>(folder, "Policies.json") ?? empty.Policies,
            MaintenanceWindows = Read<JsonObject>(folder, "Maintenance.json") ?? empty.MaintenanceWindows,
            GameServers = Read<JsonObject>(folder, "GameServers.json") ?? empty.GameServers,
            Surveys = Read<JsonObject>(folder, "Surveys.json") ?? empty.Surveys,
            CreatorCodes = Read<JsonArray>(folder, "CreatorCodes.json") ?? empty.CreatorCodes,
        };
    }

    private static T? Read<T>(string folder, string file) where T : JsonNode
    {
        var path = Path.Combine(folder, file);
        if (!File.Exists(path)) return null;
        return JsonNode.Parse(File.ReadAllText(path)) as T ?? throw new InvalidDataException($"{file}: not a JSON {typeof(T).Name[4..].ToLowerInvariant()}");
    }
}
