using Vellora.Protocol;
namespace SchoolServer.Storage;

/// <summary>A pupil of a class as the teachers' pages show them: stars, and the last moment (Unix milliseconds) they played, if ever.</summary>
internal sealed record ClassPupil(long Id, int StudentNumber, string Name, string LoginId, bool IsDisabled, StarGrid Stars, long? LastPlayedAt);
