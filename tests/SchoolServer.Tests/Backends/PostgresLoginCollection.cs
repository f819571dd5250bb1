namespace SchoolServer.Tests.Backends;

// Each PostgreSQL collection has a server of its own, so they run in parallel like the other tests.

/// <summary>Login and session tests on PostgreSQL.</summary>
[CollectionDefinition(Name)]
public sealed class PostgresLoginCollection : ICollectionFixture<PostgresServer>
{
    public const string Name = "PostgreSQL: login";
}
