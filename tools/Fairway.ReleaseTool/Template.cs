using System.Security;
using System.Text.RegularExpressions;

namespace Fairway.ReleaseTool;

/// <summary>A packaging file (the Info.plist, the AppStream metainfo) with its ${NAME} fields filled in.</summary>
internal static partial class Template
{
    /// <summary>The template with every field replaced by its value, escaped for XML; fails on a field it has no value for.</summary>
    public static string Fill(string template, IReadOnlyDictionary<string, string> values)
    {
        return Field().Replace(template, m => values.TryGetValue(m.Groups[1].Value, out string? v)
            ? SecurityElement.Escape(v)
            : throw new ArgumentException($"the template asks for ${{{m.Groups[1].Value}}}, which has no value"));
    }

    [GeneratedRegex(@"\$\{([A-Z_]+)\}")]
    private static partial Regex Field();
}
