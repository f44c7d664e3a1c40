using System.Security;
using System.Text.RegularExpressions;

namespace Fairway.ReleaseTool;

/// <summary>The macOS bundle's Info.plist, from packaging/macos/Info.plist with its ${NAME} fields filled in.</summary>
internal static partial class InfoPlist
{
    /// <summary>The template with every field replaced by its value, escaped for XML; fails on a field it has no value for.</summary>
    public static string Fill(string template, IReadOnlyDictionary<string, string> values)
    {
        return Field().Replace(template, m => values.TryGetValue(m.Groups[1].Value, out string? v)
            ? SecurityElement.Escape(v)
            : throw new ArgumentException($"the Info.plist template asks for ${{{m.Groups[1].Value}}}, which has no value"));
    }

    [GeneratedRegex(@"\$\{([A-Z_]+)\}")]
    private static partial Regex Field();
}
