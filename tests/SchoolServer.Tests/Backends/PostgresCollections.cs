namespace SchoolServer.Tests.Backends;

// Each collection has a server of its own, so the PostgreSQL tests run in parallel like the others.

/// <summary>The game API's tests on PostgreSQL.</summary>
[CollectionDefinition(Name)]
public sealed class PostgresGameCollection : ICollectionFixture<PostgresServer>
{
    public const string Name = "PostgreSQL: game";
}

/// <summary>Login and session tests on PostgreSQL.</summary>
[CollectionDefinition(Name)]
public sealed class PostgresLoginCollection : ICollectionFixture<PostgresServer>
{
    public const string Name = "PostgreSQL: login";
}

/// <summary>The admin tool's tests on PostgreSQL.</summary>
[CollectionDefinition(Name)]
public sealed class PostgresAdminCollection : ICollectionFixture<PostgresServer>
{
    public const string Name = "PostgreSQL: admin";
}

/// <summary>The store's own tests, several servers on one database, TLS and secrets on PostgreSQL.</summary>
[CollectionDefinition(Name)]
public sealed class PostgresStoreCollection : ICollectionFixture<PostgresServer>
{
    public const string Name = "PostgreSQL: store";
}
