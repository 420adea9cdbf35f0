namespace Borvi.Server.Storage;

/// <summary>Which database the server uses, bound from "ContentServer:Database".</summary>
public sealed record DatabaseOptions
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    /// <summary>"sqlite" (a file in the data folder) or "postgres".</summary>
    public string Provider { get; init; } = Sqlite;

    /// <summary>For PostgreSQL: an Npgsql connection string, from configuration or the environment, never from the repository.</summary>
    public string? ConnectionString { get; init; }
}
