using System.Globalization;
using System.Text.RegularExpressions;

namespace Game.PublisherSdk.Core;

/// <summary>Text transformations the SDK shares.</summary>
public static partial class StringExtension
{
    public enum StringCases
    {
        PascalCase = 0,
        CamelCase = 1,
        SnakeCase = 2,
    }

    private static readonly TextInfo EnglishText = EnglishTextInfo();

    /// <summary>Title case by the "en-US" rules (words written all in capitals stay as they are).</summary>
    public static string CapitalizeAllLetter(string key) => EnglishText.ToTitleCase(key);

    /// <summary>The first character in upper case, the rest in lower case; the text must not be empty.</summary>
    public static string CapitalizeFirstLetter(string str)
    {
        ArgumentException.ThrowIfNullOrEmpty(str);
        return char.ToUpperInvariant(str[0]) + str[1..].ToLowerInvariant();
    }

    public static string AddSpaceToString(string key, StringCases cases) => cases switch
    {
        StringCases.PascalCase or StringCases.CamelCase => InnerCapital().Replace(key, " $1"),
        StringCases.SnakeCase => key.Replace('_', ' '),
        _ => key,
    };

    // Without culture data (invariant globalisation) the invariant rules, which title-case alike.
    private static TextInfo EnglishTextInfo()
    {
        try
        {
            return CultureInfo.GetCultureInfo("en-US").TextInfo;
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.InvariantCulture.TextInfo;
        }
    }

    [GeneratedRegex(@"(\B[A-Z])")]
    private static partial Regex InnerCapital();
}
