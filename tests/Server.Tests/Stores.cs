using Npgsql;
using Microsoft.Data.Sqlite;

namespace Server.Tests;

/// <summary>
/// The two storages the server runs on. SQLite is a fresh file in a temporary folder; PostgreSQL is
/// a fresh schema on the database that BOMBLANES_TEST_PG names (CI runs a throwaway cluster).
/// </summary>
public static class Stores
{
    public const string PostgresVariable = "BOMBLANES_TEST_PG";

    public static string? Postgres => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s ? s : null;

    public static string NewSqlite()
    {
        var folder = Path.Combine(Path.GetTempPath(), "bomblanes-server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return "Data Source=" + Path.Combine(folder, "server.db");
    }

    /// <summary>A connection string whose search path is a new empty schema, so parallel tests keep apart.</summary>
    public static string NewPostgres()
    {
        var baseString = Postgres ?? throw new InvalidOperationException(PostgresVariable + " is not set");
        var schema = "t_" + Guid.NewGuid().ToString("N");
        using (var connection = new NpgsqlConnection(baseString))
        {
            connection.Open();
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "CREATE SCHEMA " + schema;
            cmd.ExecuteNonQuery();
        }

        return new NpgsqlConnectionStringBuilder(baseString) { SearchPath = schema }.ToString();
    }

    public static string New(string kind) => kind == "postgres" ? NewPostgres() : NewSqlite();

    /// <summary>Runs one statement straight on the storage, behind the server's back.</summary>
    public static void Execute(string connectionString, string sql)
    {
        using System.Data.Common.DbConnection connection = Storage.GameStore.IsPostgres(connectionString)
            ? new NpgsqlConnection(connectionString)
            : new SqliteConnection(connectionString);
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}

/// <summary>
/// A test that needs PostgreSQL: skipped, with the reason, when BOMBLANES_TEST_PG is not set, but
/// run (and so failing) when CI=true, where the database must be there.
/// </summary>
public sealed class PostgresTheoryAttribute : TheoryAttribute
{
    public PostgresTheoryAttribute()
    {
        if (Stores.Postgres is null && !string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
        {
            Skip = Stores.PostgresVariable + " names no PostgreSQL database (set it, or run .ci/run, to test on PostgreSQL)";
        }
    }
}

/// <inheritdoc cref="PostgresTheoryAttribute"/>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (Stores.Postgres is null && !string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
        {
            Skip = Stores.PostgresVariable + " names no PostgreSQL database (set it, or run .ci/run, to test on PostgreSQL)";
        }
    }
}
