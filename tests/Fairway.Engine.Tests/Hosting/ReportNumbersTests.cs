/*
 * Writes one value through both finite-number writers, as a property and as an array element, then
 * parses the JSON and reads the engine's log. The engine is started first because the warnings are
 * looked for in its log.
 */
using System.Text;
using System.Text.Json;
using Fairway.Engine.Hosting;

namespace Fairway.Engine.Tests.Hosting;

/// <summary>A number of the report that play made infinite or not a number is written as null with a warning; the report is still written whole.</summary>
[Collection(EngineCollection.Name)]
public sealed class ReportNumbersTests
{
    /// <summary>
    /// Six decimals are asked for, so 59.967796123 comes out as 59.967796.
    /// </summary>
    public static TheoryData<double, string> Values => new()
    {
        { 59.967796123, "59.967796" },
        { double.PositiveInfinity, "null" },
        { double.NegativeInfinity, "null" },
        { double.NaN, "null" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_value_JSON_cannot_hold_is_written_as_null_with_one_warning_and_the_rest_follows(double value, string written)
    {
        using var engine = new EngineRuntime();
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it, so this block must close before the buffer is read.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteFinite("windForce", value, 6);
            json.WriteStartArray("ballPosition");
            json.WriteFiniteValue(value, 6, "ballPosition x");
            json.WriteEndArray();
            // An ordinary number after the doubtful ones shows that the writer can still carry on.
            json.WriteNumber("after", 1);
            json.WriteEndObject();
        }

        using var report = JsonDocument.Parse(Encoding.UTF8.GetString(buffer.ToArray()));
        Assert.Equal(written, report.RootElement.GetProperty("windForce").GetRawText());
        Assert.Equal(written, report.RootElement.GetProperty("ballPosition")[0].GetRawText());
        Assert.Equal(1, report.RootElement.GetProperty("after").GetInt32());
        var warnings = engine.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        if (written == "null")
        {
            // One warning for each of the two writes, in the order they were made, each naming its
            // value.
            Assert.Equal(2, warnings.Count);
            Assert.Contains("windForce", warnings[0]);
            Assert.Contains("ballPosition x", warnings[1]);
        }
        else
        {
            Assert.Empty(warnings);
        }
    }
}
