namespace Orla;

/// <summary>Yielded from a routine: resume once the predicate returns true (checked when yielded, then each frame).</summary>
public sealed class WaitUntil : IRoutineWait
{
    private readonly Func<bool> _predicate;

    public WaitUntil(Func<bool> predicate) => _predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));

    /// <inheritdoc />
    public bool KeepWaiting => !_predicate();
}
