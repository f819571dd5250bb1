/*
 * Builds the teacher store on first access; racing threads may build two, but one is kept.
 */
namespace SchoolServer.Storage;

internal sealed partial class SqliteSchoolStore
{
    private TeacherStore? _teachers;

    /// <inheritdoc/>
    public ITeacherStore Teachers => LazyInitializer.EnsureInitialized(ref _teachers, () => new TeacherStore(OpenConnection, _options, _clock));
}
