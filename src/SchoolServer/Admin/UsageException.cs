namespace SchoolServer.Admin;

/// <summary>The admin command line was used wrongly; the message says how.</summary>
internal sealed class UsageException(string message) : Exception(message);
