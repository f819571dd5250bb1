namespace SchoolServer.Storage;

/// <summary>One change a teacher made on the teachers' pages: when (Unix milliseconds), who, in which school, and what.</summary>
internal sealed record AuditEntry(long At, string TeacherLogin, string TeacherName, string School, string Action);
