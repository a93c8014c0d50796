namespace Server;

/// <summary>What one server process runs with; every field comes from settings, none from the repo.</summary>
public sealed class GameServerOptions
{
    /// <summary>The shared server key (<c>GameServer:Key</c>): the cipher password and the "key" field's value.</summary>
    public required string Key { get; init; }

    /// <summary><c>ConnectionStrings:Game</c>: SQLite "Data Source=file" or PostgreSQL "Host=...".</summary>
    public required string ConnectionString { get; init; }

    /// <summary>The shipped InitData.csv that the data check compares against.</summary>
    public required string InitDataPath { get; init; }

    /// <summary>The clock behind "time" and mail dates; tests pass a manual one.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;
}
