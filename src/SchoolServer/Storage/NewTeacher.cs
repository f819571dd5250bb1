namespace SchoolServer.Storage;

/// <summary>A teacher's account to create: of one school, and of one class when <see cref="Grade"/> and <see cref="ClassNumber"/> are given.</summary>
internal sealed record NewTeacher(string LoginId, string Password, string Name, string School, int? Grade, int? ClassNumber);
