using System.Globalization;
using System.Text.Json;

namespace Fairway.Engine.Hosting;

/// <summary>
/// Numbers of a run's JSON report that come from play (a position, a time): JSON holds no
/// infinity and no NaN, so such a number is written as null with one warning naming it, and the
/// rest of the report is still written.
/// </summary>
public static class ReportNumbers
{
    /// <summary>Writes <paramref name="value"/> as <paramref name="name"/>, rounded to <paramref name="decimals"/> places when given, or null when it is not finite.</summary>
    public static void WriteFinite(this Utf8JsonWriter json, string name, double value, int? decimals = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (double.IsFinite(value))
        {
            json.WriteNumber(name, decimals is { } places ? Math.Round(value, places) : value);
            return;
        }
        Warn(name, value);
        json.WriteNull(name);
    }

    /// <summary>Writes <paramref name="value"/> rounded into an array, or null when it is not finite; <paramref name="what"/> names it in the warning.</summary>
    public static void WriteFiniteValue(this Utf8JsonWriter json, double value, int decimals, string what)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (double.IsFinite(value))
        {
            json.WriteNumberValue(Math.Round(value, decimals));
            return;
        }
        Warn(what, value);
        json.WriteNullValue();
    }

    private static void Warn(string name, double value)
        => Debug.LogWarning(string.Create(CultureInfo.InvariantCulture,
            $"the report's {name} is {value}, not a number JSON can hold: it is written as null"));
}
