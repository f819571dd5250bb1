/*
 * Checks how code gets back to the engine's main thread, which is the thread running these tests.
 * Work from a worker is queued and runs when the main thread calls Step, while the same calls made
 * on the main thread go through at once. For that reason the tests wait for workers by polling,
 * check that nothing has run yet, and then step. Timed waits and web requests are awaited in the
 * same way.
 */
using Orla;

namespace Kesto.Tests.core;

public sealed class MainThreadTests : FrameworkTest
{
    [Fact]
    public void Awaiting_on_the_main_thread_continues_inside_the_await()
    {
        var order = new List<string>();
        async Task Run()
        {
            order.Add("before");
            // On the main thread this await does not suspend, so "after" is added before Run
            // returns to its caller.
            await KScheduler.Instance.WaitMainThread();
            order.Add("after");
        }

        var task = Run();
        order.Add("caller");

        Assert.Equal(new[] { "before", "after", "caller" }, order);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_worker_comes_back_to_the_main_thread_in_a_later_step()
    {
        // Made here first, so that the worker's await is what the pending count below waits for.
        _ = KScheduler.Instance;
        var resumedOn = -1;
        var resumedInFrame = false;
        var worker = Task.Run(async () =>
        {
            await KScheduler.Instance.WaitMainThread();
            resumedOn = Environment.CurrentManagedThreadId;
            resumedInFrame = true;
        });

        // Give the worker time to post; the continuation waits for the engine either way.
        Assert.True(SpinWait.SpinUntil(() => MainThreadContext.Instance.PendingCount > 0, TimeSpan.FromSeconds(10)));
        Assert.Equal(-1, resumedOn);
        Step();

        Assert.True(resumedInFrame);
        Assert.Equal(KOrlaContextUtil.OrlaThreadId, resumedOn);
        Assert.Equal(Environment.CurrentManagedThreadId, resumedOn);
    }

    [Fact]
    public void Commands_posted_from_a_worker_run_on_the_main_thread_in_posting_order()
    {
        var ran = new List<(int Index, int Thread)>();
        var worker = Task.Run(() =>
        {
            for (var i = 0; i < 5; i++)
            {
                // A for loop shares one variable among all its lambdas, so without this copy the
                // queued commands would see 5.
                var index = i;
                KScheduler.Instance.AddMainThreadCommand(() => ran.Add((index, Environment.CurrentManagedThreadId)));
            }
        });
        Assert.True(SpinWait.SpinUntil(() => worker.IsCompleted, TimeSpan.FromSeconds(10)));
        // The worker has finished but its commands have not run, as posting does not wait for
        // them.
        Assert.Empty(ran);

        Step();

        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, ran.Select(r => r.Index));
        Assert.All(ran, r => Assert.Equal(Engine.MainThreadId, r.Thread));
    }

    [Fact]
    public void AddMainThreadCommand_on_the_main_thread_runs_before_it_returns()
    {
        var ran = false;
        KScheduler.Instance.AddMainThreadCommand(() => ran = true);
        Assert.True(ran);
    }

    [Fact]
    public void Wait_continues_after_scaled_game_time_in_the_scheduler_pass()
    {
        float? resumedAt = null;
        async Task Run()
        {
            await KScheduler.Instance.Wait(0.5f);
            resumedAt = Time.GameTime;
        }

        Time.TimeScale = 0.5f;
        // Runs as far as the await before returning, so the wait is already counting when the
        // steps begin.
        _ = Run();
        // At half speed nine steps give 0.45 s and the tenth completes the 0.5 s.
        Step(9, 0.1f);
        Assert.Null(resumedAt);
        Step(1, 0.1f);
        Assert.Equal(0.5f, resumedAt!.Value, 4);
    }

    [Fact]
    public void A_web_request_resumes_on_the_main_thread_when_done()
    {
        // A local temporary file serves as the request target, which keeps the test off the
        // network.
        var file = Path.GetTempFileName();
        File.WriteAllText(file, "hello");
        try
        {
            string? text = null;
            var thread = -1;
            async Task Run()
            {
                using var request = WebRequest.Get(file);
                await request.Send();
                text = request.Text;
                thread = Environment.CurrentManagedThreadId;
            }

            var task = Run();
            // The continuation needs Step to reach the main thread. The limit of 500 rounds of 10
            // ms ends a request that does not complete, and the text check then fails.
            for (var i = 0; i < 500 && !task.IsCompleted; i++)
            {
                Thread.Sleep(10);
                Step();
            }

            Assert.Equal("hello", text);
            Assert.Equal(Engine.MainThreadId, thread);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
