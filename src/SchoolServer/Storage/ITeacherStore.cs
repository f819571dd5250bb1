namespace SchoolServer.Storage;

/// <summary>
/// The teachers' side of the store: their accounts and sessions, the data of their pages and the audit of what they
/// change. Every read and every change about pupils takes the signed-in <see cref="Teacher"/> and stays inside the
/// teacher's school (and class, for a class teacher): a class, pupil or result of another school reads as missing.
/// Both databases give the same answers; every statement takes its values as parameters.
/// </summary>
internal interface ITeacherStore
{
    /// <summary>Adds a teacher's account to an existing school (and class, when given). Fails if the login ID is taken.</summary>
    void AddTeacher(NewTeacher teacher);

    /// <summary>Sets a teacher's new password and ends their sessions.</summary>
    void ResetTeacherPassword(string loginId, string password);

    /// <summary>Disables (ending their sessions) or enables a teacher's account.</summary>
    void SetTeacherDisabled(string loginId, bool disabled);

    /// <summary>The teacher's account of a login ID (case-insensitive), or null; pupils' accounts are never found here.</summary>
    TeacherAccount? FindTeacher(string loginId);

    /// <summary>Opens a session for a teacher whose password has been checked; <paramref name="newHash"/> replaces the stored hash when given.</summary>
    string CreateTeacherSession(long teacherId, string? newHash);

    /// <summary>
    /// The teacher of a session that is live (seen within the teachers' idle timeout) and whose account is enabled,
    /// marking it as seen now; null otherwise.
    /// </summary>
    Teacher? OpenTeacherSession(string sessionId);

    /// <summary>Ends a session (signing out); nothing happens when there is none.</summary>
    void EndTeacherSession(string sessionId);

    /// <summary>
    /// The classes the teacher may see, with their enabled pupils, their stars in the class's grade and the minutes
    /// played since <paramref name="since"/> (each pupil's distinct minutes with a session report).
    /// </summary>
    IReadOnlyList<ClassSummary> Classes(Teacher teacher, long since);

    /// <summary>The pupils of one of the teacher's classes in student-number order; null when the teacher has no such class.</summary>
    IReadOnlyList<ClassPupil>? ClassPupils(Teacher teacher, int grade, int classNumber);

    /// <summary>
    /// The stage results since <paramref name="since"/> of the pupils of one of the teacher's classes (of one of them
    /// when <paramref name="pupilId"/> is given), oldest first; empty when the teacher has no such class.
    /// </summary>
    IReadOnlyList<StageResultRow> ClassResults(Teacher teacher, int grade, int classNumber, long since, long? pupilId = null);

    /// <summary>The moments (Unix milliseconds) of a pupil's session reports since <paramref name="since"/>; empty for a pupil not of the teacher's class.</summary>
    IReadOnlyList<long> SessionReports(Teacher teacher, int grade, int classNumber, long pupilId, long since);

    /// <summary>The closed periods of one of the teacher's classes and of their school; null when the teacher has no such class.</summary>
    ClosedPeriods? ClosedPeriods(Teacher teacher, int grade, int classNumber);

    /// <summary>Sets a pupil's new password and ends their sessions; false when the pupil is not of that class of the teacher's.</summary>
    bool ResetPupilPassword(Teacher teacher, int grade, int classNumber, long pupilId, string password);

    /// <summary>Disables (ending their sessions) or enables a pupil; false when the pupil is not of that class of the teacher's.</summary>
    bool SetPupilDisabled(Teacher teacher, int grade, int classNumber, long pupilId, bool disabled);

    /// <summary>Writes one line to the audit: the teacher, now, and what they changed.</summary>
    void Audit(Teacher teacher, string action);

    /// <summary>The audit, newest first, of one school (any school when null), at most <paramref name="limit"/> lines.</summary>
    IReadOnlyList<AuditEntry> AuditLog(string? school, int limit);
}
