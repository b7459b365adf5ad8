/*
 * Creates commands, binds their values and converts what comes back, so the store's queries work
 * with whichever number type a database driver returns.
 */
using System.Data.Common;
using System.Globalization;

namespace Hingeblade.Leaderboard.Data;

/// <summary>Small helpers over ADO.NET commands: every value reaches the database as a parameter.</summary>
public static class Sql
{
    public static DbCommand Command(DbConnection connection, string text, DbTransaction? transaction = null)
    {
        var command = connection.CreateCommand();
        command.CommandText = text;
        command.Transaction = transaction;
        return command;
    }

    /// <summary>
    /// A null is sent as DBNull, which ADO.NET takes as SQL NULL.
    /// </summary>
    public static void Add(DbCommand command, string name, object? value)
    {
        var p = command.CreateParameter();
        p.ParameterName = name;
        p.Value = value ?? DBNull.Value;
        command.Parameters.Add(p);
    }

    /// <summary>
    /// Converts rather than casts, since a driver may return an int or a long. A null gives 0, but
    /// DBNull throws, so nullable columns go through NullableLong.
    /// </summary>
    public static long Long(object? value) => Convert.ToInt64(value, CultureInfo.InvariantCulture);

    public static long? NullableLong(DbDataReader r, int i) => r.IsDBNull(i) ? null : Long(r.GetValue(i));

    public static string? NullableString(DbDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);

    public static double? NullableDouble(DbDataReader r, int i) =>
        r.IsDBNull(i) ? null : Convert.ToDouble(r.GetValue(i), CultureInfo.InvariantCulture);
}
