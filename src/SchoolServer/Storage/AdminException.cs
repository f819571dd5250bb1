namespace SchoolServer.Storage;

/// <summary>A teacher's command that cannot be carried out, with the reason to show.</summary>
internal sealed class AdminException(string message) : Exception(message);
