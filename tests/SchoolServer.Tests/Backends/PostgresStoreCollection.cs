namespace SchoolServer.Tests.Backends;

// Each PostgreSQL collection has a server of its own, so they run in parallel like the other tests.

/// <summary>The store's own tests, several servers on one database, TLS and secrets on PostgreSQL.</summary>
[CollectionDefinition(Name)]
public sealed class PostgresStoreCollection : ICollectionFixture<PostgresServer>
{
    public const string Name = "PostgreSQL: store";
}
