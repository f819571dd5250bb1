namespace SchoolServer.Storage;

/// <summary>A pupil account to create.</summary>
internal sealed record NewPupil(
    string LoginId, string Password, string Name, string School, int Grade, int ClassNumber, int StudentNumber);
