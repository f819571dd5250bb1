namespace SchoolServer.Storage;

/// <summary>The stored teacher's account a login ID names, for the sign-in.</summary>
internal sealed record TeacherAccount(long Id, string PasswordHash, bool IsDisabled);
