using System.Text;
using Microsoft.Data.Sqlite;

namespace Fairway.Game.Tests;

/// <summary>The preferences as the next run of the game would read them from prefs.db.</summary>
internal static class PrefsOnDisk
{
    /// <summary>Every entry, saved first, one "key=kind:value" a line in key order.</summary>
    public static string Dump(GameFixture f)
    {
        f.Runtime.Prefs.Save();
        var where = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(f.DataDir.FullName, "prefs.db"),
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        };
        using var db = new SqliteConnection(where.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM prefs ORDER BY key";
        using var rows = cmd.ExecuteReader();
        var all = new StringBuilder();
        while (rows.Read())
            all.Append(rows.GetString(0)).Append('=').Append(rows.GetValue(1)).Append(':').Append(rows.GetValue(2)).Append('\n');
        return all.ToString();
    }
}
