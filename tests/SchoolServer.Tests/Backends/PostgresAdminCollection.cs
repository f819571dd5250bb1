namespace SchoolServer.Tests.Backends;

// Each PostgreSQL collection has a server of its own, so they run in parallel like the other tests.

/// <summary>The admin tool's tests on PostgreSQL.</summary>
[CollectionDefinition(Name)]
public sealed class PostgresAdminCollection : ICollectionFixture<PostgresServer>
{
    public const string Name = "PostgreSQL: admin";
}
