namespace SchoolServer.Storage;

internal sealed partial class PostgresSchoolStore
{
    private TeacherStore? _teachers;

    /// <inheritdoc/>
    public ITeacherStore Teachers => LazyInitializer.EnsureInitialized(ref _teachers, () => new TeacherStore(() => _source.OpenConnection(), _options, _clock));
}
