/*
 * Checks that a delayed event waits for the scheduler's next update and only then looks up its
 * handlers. The event table and the scheduler are process-wide, so both are reset around each
 * test.
 */
namespace Kesto.Tests.core;

[Collection(FrameworkCollection.Name)]
public sealed class KEventHandlerDelayedTests : IDisposable
{
    private readonly List<string> _calls = new();

    public KEventHandlerDelayedTests()
    {
        KEventHandler.ResetForTests();
        KScheduler.ResetForTests();
    }

    public void Dispose()
    {
        KEventHandler.ResetForTests();
        KScheduler.ResetForTests();
    }

    [Fact]
    public void Delayed_dispatch_waits_for_the_pass_and_looks_up_handlers_then()
    {
        var target = new object();
        Action<string, int> removed = (text, number) => _calls.Add("removed");
        KEventHandler.RegisterEvent("Score", removed);

        KEventHandler.ExecuteDelayedEvent("Score", "gold", 10);
        KEventHandler.ExecuteDelayedEvent(target, "Hit");
        Assert.Empty(_calls);

        // Swapping the handlers after queuing tells the two lookups apart: one done at queue time
        // would log "removed" instead of "gold 10".
        KEventHandler.UnregisterEvent("Score", removed);
        KEventHandler.RegisterEvent<string, int>("Score", (text, number) => _calls.Add($"{text} {number}"));
        KEventHandler.RegisterEvent(target, "Hit", () => _calls.Add("hit"));

        KScheduler.Instance.Update();
        // Events fire last-added first.
        Assert.Equal(new[] { "hit", "gold 10" }, _calls);

        // A second pass adds nothing, because a delivered event leaves the queue.
        KScheduler.Instance.Update();
        Assert.Equal(2, _calls.Count);
    }
}
