namespace SchoolServer.Storage;

/// <summary>One schema migration, written once for each database the server runs on; both make the same change.</summary>
/// <param name="Sqlite">The step for a SQLite file.</param>
/// <param name="Postgres">The same step for PostgreSQL.</param>
internal sealed record SchemaStep(string Sqlite, string Postgres);
