namespace SchoolServer.Admin;

/// <summary>
/// The settings the admin tool shares with <c>serve</c> (appsettings.json beside the program,
/// then environment variables), so both agree on the guest account; <c>--db</c> names the file.
/// </summary>
internal static class AdminSettings
{
    public static SchoolServerOptions Load(string databasePath)
    {
        var configuration = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
            .AddEnvironmentVariables()
            .AddEnvironmentVariables("SCHOOLSERVER_")
            .Build();
        var settings = new SchoolServerOptions();
        configuration.GetSection(SchoolServerOptions.SectionName).Bind(settings);
        settings.DatabasePath = databasePath;
        return settings;
    }
}
