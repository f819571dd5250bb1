namespace SchoolServer.Admin;

/// <summary>
/// The settings the admin tool shares with <c>serve</c> (appsettings.json beside the program,
/// then environment variables), so both agree on the guest account and the database.
/// </summary>
internal static class AdminSettings
{
    /// <summary>
    /// The settings with the database the command line names: <paramref name="databasePath"/>
    /// (SQLite) or <paramref name="postgres"/> (a connection string), at most one of them; with
    /// neither, the setting Postgres when one is configured. Fails when none of these names a database.
    /// </summary>
    public static SchoolServerOptions Load(string? databasePath, string? postgres)
    {
        if (databasePath is not null && postgres is not null) throw new UsageException("give --db or --postgres, not both");
        var configuration = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
            .AddEnvironmentVariables()
            .AddEnvironmentVariables("SCHOOLSERVER_")
            .Build();
        var settings = new SchoolServerOptions();
        configuration.GetSection(SchoolServerOptions.SectionName).Bind(settings);
        if (databasePath is not null)
        {
            settings.DatabasePath = databasePath;
            settings.Postgres = "";
        }
        else if (postgres is not null)
        {
            if (string.IsNullOrWhiteSpace(postgres)) throw new UsageException("--postgres needs a connection string");
            settings.Postgres = postgres;
        }
        else if (string.IsNullOrWhiteSpace(settings.Postgres))
        {
            throw new UsageException("--db PATH or --postgres CONNECTION is required");
        }
        return settings;
    }
}
