using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Game.App;

namespace Game.Core;

/// <summary>
/// Describes the running build: the version text ("Ver" + app version + "-" + build number, with the
/// asset catalogue version and a branch label when set) and dotted version texts as comparable numbers.
/// </summary>
public sealed class GameVersion : TSingleton<GameVersion>
{
    public const string CommitInfoResource = "git_commit_info";

    // The version texts of the run, apart from the instance: reading them never loads the commit information.
    private sealed class State
    {
        public string BuildBranchLabel = string.Empty;
        public string? AppVersion;
        public int CachedAppVersionInt;
    }

    private static State S => Engine.RuntimeServices.Of<State>();

    /// <summary>Branch label set at build time; empty leaves the "-T" part out.</summary>
    internal static string BuildBranchLabel { get => S.BuildBranchLabel; set => S.BuildBranchLabel = value; }

    private bool inited;
    public int buildNumber;
    public string? catalogVer;
    private string? shortCommitID;
    public string? branch;

    /// <summary>The app's version text (the assembly version unless set).</summary>
    public static string AppVersion
    {
        get
        {
            var s = S;
            return s.AppVersion ??= DefaultAppVersion();
        }
        set
        {
            var s = S;
            s.AppVersion = value;
            s.CachedAppVersionInt = 0;
        }
    }

    public string? ShortCommitID => shortCommitID;

    public GameVersion()
    {
        if (inited) return;
        try
        {
            string? text = ResourceManager.LoadBuiltInText(CommitInfoResource);
            var info = text == null ? null : GitCommitInfo.FromJson(text);
            if (info == null) throw new InvalidOperationException("git_commit_info is null");
            if (!string.IsNullOrEmpty(info.commit) && info.commit.Length >= 7) shortCommitID = info.commit[..6];
            branch = info.branch ?? string.Empty;
            int slash = branch.LastIndexOf('/');
            if (slash >= 0) branch = branch[(slash + 1)..];
            buildNumber = int.TryParse(info.build_number, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
            inited = true;
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e);
            branch = "develop";
            shortCommitID = "Unknow";
            inited = true;
        }
    }

    public string GetVersionString(bool withoutPrerix_ = false)
    {
        var text = new StringBuilder(100);
        if (!withoutPrerix_) text.Append("Ver");
        text.Append(AppVersion).Append('-').Append(buildNumber.ToString(CultureInfo.InvariantCulture));
        if (!string.IsNullOrEmpty(catalogVer)) text.Append(" -C").Append(catalogVer);
        string label = BuildBranchLabel;
        if (!string.IsNullOrEmpty(label))
        {
            if (label.EndsWith('/')) label = label[..^1];
            int slash = label.LastIndexOf('/');
            if (slash >= 0) label = label[(slash + 1)..];
            text.Append("-T").Append(label);
        }
        return text.ToString();
    }

    public void SetCatalogVersion(string? inVersion) => catalogVer = inVersion ?? string.Empty;

    public static int AppVerInt
    {
        get
        {
            var s = S;
            if (s.CachedAppVersionInt == 0) s.CachedAppVersionInt = verStringToInt(AppVersion);
            return s.CachedAppVersionInt;
        }
    }

    public static bool EqualOrGreater(string? sVer) => AppVerInt >= verStringToInt(sVer);

    /// <summary>1.2.3 → 10203: each dotted part shifts by 100; a part that is not a number still shifts.</summary>
    internal static int verStringToInt(string? sVer)
    {
        if (sVer == null) return 0;
        int result = 0;
        try
        {
            foreach (var part in sVer.Split('.', StringSplitOptions.RemoveEmptyEntries))
            {
                result = unchecked(result * 100);
                if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) result = unchecked(result + value);
            }
        }
        catch
        {
            // keep the value reached so far
        }
        return result;
    }

    private static string DefaultAppVersion()
    {
        var version = typeof(GameVersion).Assembly.GetName().Version;
        return version == null ? "0.0.0" : $"{version.Major}.{version.Minor}.{Math.Max(0, version.Build)}";
    }

    /// <summary>The commit information the build stores beside the app.</summary>
    public sealed class GitCommitInfo
    {
        [JsonInclude] public string? commit;
        [JsonInclude] public string? branch;
        [JsonInclude] public string? build_number;

        /// <summary>Reads the record from a JSON object, plain or wrapped in a JSON string literal; an empty record on error.</summary>
        public static GitCommitInfo? FromJson(string json)
        {
            try
            {
                string text = json.Trim();
                if (text.Length > 0 && (text[0] == '"' || text[0] == '\''))
                {
                    text = text.Replace("\\\"", "\"");
                    text = text.Length >= 2 ? text[1..^1] : string.Empty;
                }
                return JsonSerializer.Deserialize<GitCommitInfo>(text, JsonUtility.Options);
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e);
                return new GitCommitInfo();
            }
        }
    }
}
