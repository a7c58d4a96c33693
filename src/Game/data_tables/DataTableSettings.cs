using System.Globalization;

namespace Game.DataTables;

/// <summary>
/// Settings of the table pipeline: folders, the content address scheme, request time-out, and the password and salt
/// the table files are encrypted under.
/// </summary>
/// <remarks>
/// The password and salt only obscure the table files: they ship with every client, so anyone can recover them.
/// Integrity comes from the transport and from the MD5 digests of the version list, which the full load checks. The defaults are this project's own values;
/// the content network's files must be written under the same values (see the table writer tool).
/// </remarks>
public sealed record DataTableSettings
{
    public const string DEFAULT_PASSWORD = "ba34c961-6937-4e47-b4f4-3efbdd917e00";
    public const string DEFAULT_SALT = "BFF11CA69DEA58E9";

    /// <summary>Writable folder of downloaded table files and their version list.</summary>
    public string TablePath { get; init; } = Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
        "Racing", "DataTables");

    /// <summary>Read-only folder of the table files that ship with the app (the two base tables).</summary>
    public string BuiltInTablePath { get; init; } = Path.Combine(AppContext.BaseDirectory, "BuiltInTables");

    /// <summary>Scheme of the content network address ("https"; loopback tests use "http").</summary>
    public string ContentScheme { get; init; } = "https";

    /// <summary>Time-out of one HTTP request, body included.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(15);

    public string Password { get; init; } = DEFAULT_PASSWORD;

    public string Salt { get; init; } = DEFAULT_SALT;

    /// <summary>The folder address of a table revision: scheme, "://", endpoint, "/", data path, "/".</summary>
    public string ContentFolderUrl(string endpoint, string dataPath) =>
        $"{ContentScheme}://{endpoint.Trim('/')}/{dataPath.Trim('/')}/";

    /// <summary>Setting keys in the key-value store.</summary>
    public static class Keys
    {
        public const string TablePath = "DataTable.TablePath";
        public const string BuiltInTablePath = "DataTable.BuiltInTablePath";
        public const string ContentScheme = "DataTable.ContentScheme";
        public const string RequestTimeoutSeconds = "DataTable.RequestTimeoutSeconds";
        public const string Password = "DataTable.Password";
        public const string Salt = "DataTable.Salt";
    }

    /// <summary>
    /// Settings read from a key-value store (<paramref name="read"/> answers null for a missing key). A value that is
    /// not valid keeps the default and is reported in <paramref name="problems"/>.
    /// </summary>
    public static DataTableSettings FromValues(Func<string, string?> read, out List<string> problems)
    {
        var s = new DataTableSettings();
        var bad = new List<string>();

        string Text(string key, string fallback, Func<string, bool> valid)
        {
            var v = read(key);
            if (v == null) return fallback;
            if (valid(v)) return v;
            bad.Add($"{key}: invalid value, default kept");
            return fallback;
        }

        long Number(string key, long fallback, long min, long max)
        {
            var v = read(key);
            if (v == null) return fallback;
            if (long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max) return n;
            bad.Add($"{key}: '{v}' is not a number from {min} to {max}, default kept");
            return fallback;
        }

        s = s with
        {
            TablePath = Text(Keys.TablePath, s.TablePath, v => v.Length > 0),
            BuiltInTablePath = Text(Keys.BuiltInTablePath, s.BuiltInTablePath, v => v.Length > 0),
            ContentScheme = Text(Keys.ContentScheme, s.ContentScheme, v => v is "https" or "http"),
            RequestTimeout = TimeSpan.FromSeconds(Number(Keys.RequestTimeoutSeconds, (long)s.RequestTimeout.TotalSeconds, 1, 600)),
            Password = Text(Keys.Password, s.Password, v => v.Length > 0),
            Salt = Text(Keys.Salt, s.Salt, v => System.Text.Encoding.UTF8.GetByteCount(v) >= 8),
        };
        problems = bad;
        return s;
    }
}
