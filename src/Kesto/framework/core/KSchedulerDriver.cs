using Orla;

namespace Kesto;

/// <summary>
/// Runs the process-wide <see cref="KScheduler"/>'s pass in its per-frame hook. It lives on the
/// scene object "KScheduler", which survives scene changes; <see cref="KScheduler.Instance"/>
/// creates it. Where this pass falls among other components' frame hooks is the engine's order
/// of addition.
/// </summary>
public sealed class KSchedulerDriver : Component
{
    /// <summary>The scheduler this driver runs; none for a stray copy.</summary>
    // A copied driver would run the same scheduler's pass twice a frame.
    [field: DoNotCopy]
    public KScheduler? Scheduler { get; internal set; }

    /// <inheritdoc/>
    protected override void OnFrame() => Scheduler?.Update();
}
