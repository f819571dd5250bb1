namespace Orla;

/// <summary>Yielded from a routine: resume once the predicate returns false (checked when yielded, then each frame).</summary>
public sealed class WaitWhile : IRoutineWait
{
    private readonly Func<bool> _predicate;

    public WaitWhile(Func<bool> predicate) => _predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));

    /// <inheritdoc />
    public bool KeepWaiting => _predicate();
}
