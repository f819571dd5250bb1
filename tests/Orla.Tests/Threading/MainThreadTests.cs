/*
 * Checks how work gets back to the main thread: through MainThread.Post, through await, and
 * through TaskRunner for tasks nobody awaits. Nothing posted runs until the test calls
 * Engine.Step, so each test queues work, steps the engine and then looks at the outcome.
 */
using Orla.Tests.TestSupport;

namespace Orla.Tests.Threading;

public sealed class MainThreadTests : EngineTest
{
    [Fact]
    public void Work_posted_from_workers_runs_on_the_main_thread_next_frame_in_order()
    {
        var seen = new List<(int Value, bool OnMain)>();
        var worker = new Thread(() =>
        {
            for (int i = 0; i < 5; i++)
            {
                // A lambda captures the loop variable itself, so without this copy a late run
                // would see 5 each time.
                int n = i;
                MainThread.Post(() => seen.Add((n, Engine.IsMainThread)));
            }
        });
        worker.Start();
        // Waiting for the worker means that all five posts are queued before the check that none
        // has run.
        worker.Join();
        Assert.Empty(seen);

        Engine.Step(0.01f);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, seen.Select(s => s.Value));
        Assert.All(seen, s => Assert.True(s.OnMain));
    }

    [Fact]
    public void Posts_made_while_posts_run_wait_for_the_following_frame()
    {
        int runs = 0;
        MainThread.Post(() =>
        {
            runs++;
            // Queued while the first post is running, so it must wait: runs is 1 after one step
            // and 1 + 10 = 11 after two.
            MainThread.Post(() => runs += 10);
        });
        Engine.Step(0.01f);
        Assert.Equal(1, runs);
        Engine.Step(0.01f);
        Assert.Equal(11, runs);
    }

    [Fact]
    public void Await_continuations_come_back_to_the_main_thread()
    {
        bool? resumedOnMain = null;
        int frameAfterNextFrame = -1;

        async Task Flow()
        {
            await Task.Run(() => Thread.Sleep(10)).ConfigureAwait(true);
            resumedOnMain = Engine.IsMainThread;
            int frame = Time.FrameCount;
            await MainThread.NextFrame();
            frameAfterNextFrame = Time.FrameCount - frame;
        }

        var flow = Flow();
        // The continuations need engine steps to run. The limit of 500 turns a lost continuation
        // into a failed assertion instead of a hang.
        for (int i = 0; i < 500 && !flow.IsCompleted; i++)
        {
            Engine.Step(0.01f);
            Thread.Sleep(1);
        }

        Assert.True(flow.IsCompletedSuccessfully);
        Assert.True(resumedOnMain);
        Assert.Equal(1, frameAfterNextFrame);
    }

    [Fact]
    public void Failing_posts_and_forgotten_tasks_are_logged()
    {
        MainThread.Post(() => throw new InvalidOperationException("post failed"));
        TaskRunner.Forget(Task.FromException(new InvalidOperationException("task failed")), "load profile");
        TaskRunner.Run(() => throw new InvalidOperationException("sync failure"), "start");
        // Cancellation is not a failure, so this task must leave no error.
        TaskRunner.Forget(Task.FromCanceled(new CancellationToken(true)), "cancelled");
        Engine.Step(0.01f);

        var errors = Errors;
        Assert.Contains(errors, e => e.Contains("post failed"));
        Assert.Contains(errors, e => e.Contains("Task 'load profile' failed") && e.Contains("task failed"));
        Assert.Contains(errors, e => e.Contains("Task 'start' failed") && e.Contains("sync failure"));
        Assert.DoesNotContain(errors, e => e.Contains("cancelled"));
    }
}
