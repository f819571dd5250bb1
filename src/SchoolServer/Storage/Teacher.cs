namespace SchoolServer.Storage;

/// <summary>
/// The signed-in teacher of a live session: one school, and one class of it when <see cref="Grade"/> is set.
/// Every page's data is asked for with this record, so no query can reach another school or class.
/// </summary>
internal sealed record Teacher(long Id, string LoginId, string Name, long SchoolId, string School, int? Grade, int? ClassNumber)
{
    /// <summary>True when the teacher sees every class of the school (no class of their own).</summary>
    public bool SeesWholeSchool => Grade is null;

    /// <summary>True when the teacher may see that class of their school.</summary>
    public bool MaySee(int grade, int classNumber) => Grade is null || (Grade == grade && ClassNumber == classNumber);
}
