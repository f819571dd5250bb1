using Vellora.Protocol;

namespace SchoolServer.Storage;

/// <summary>One pupil's line in a class progress report.</summary>
internal sealed record PupilProgress(int StudentNumber, string Name, string LoginId, bool IsDisabled, StarGrid Stars);
