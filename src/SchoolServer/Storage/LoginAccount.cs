namespace SchoolServer.Storage;

/// <summary>The stored account a login ID names.</summary>
internal sealed record LoginAccount(long Id, string PasswordHash, bool IsGuest, bool IsDisabled);
