/*
 * Checks how web requests and start-up fit into the engine's frame loop. Host runs a routine that
 * yields the operation, and Engine.Step drives it, so the test has to keep stepping until the text
 * arrives.
 */
using System.Collections;
using Orla.Tests.TestSupport;

namespace Orla.Tests.Net;

public sealed class WebRequestOperationTests : EngineTest
{
    [Fact]
    public void A_routine_waits_for_the_request_and_the_completion_notice_comes_on_the_main_thread()
    {
        using var folder = new TempFolder();
        var path = folder.Write("quiz.txt", "apple=사과");
        var host = SceneObject.Create("Net").AddComponent<Host>();
        var operation = WebRequest.Get(path).Send();
        bool? notifiedOnMain = null;
        operation.Completed += _ => notifiedOnMain = Engine.IsMainThread;
        host.StartRoutine(host.Fetch(operation));

        // The request finishes in real time, not in frame time, so each turn sleeps a millisecond.
        // The limit of 1000 turns makes a stuck request fail the assertion below instead of
        // hanging.
        for (int i = 0; i < 1000 && host.Text == null; i++)
        {
            Engine.Step(0.01f);
            Thread.Sleep(1);
        }

        // One more frame lets a completion notice that is still queued run, should the routine
        // have resumed first.
        Engine.Step(0.01f);
        Assert.Equal("apple=사과", host.Text);
        Assert.True(notifiedOnMain);
    }

    [Fact]
    public void Started_runs_before_the_first_scene_loads()
    {
        Engine.Reset();
        var order = new List<string>();
        EngineScenes.Register("First", () => order.Add("scene"));
        EngineScenes.FirstScene = "First";
        void OnStarted() => order.Add(SynchronizationContext.Current == MainThreadContext.Instance ? "started with context" : "started");
        Engine.Started += OnStarted;
        try
        {
            Engine.Start();
        }
        finally
        {
            // Started is static, so the handler must be removed even when Start throws, or it
            // would run in later tests.
            Engine.Started -= OnStarted;
        }

        Assert.Equal(new[] { "started with context", "scene" }, order);
    }

    private sealed class Host : Component
    {
        public string? Text { get; private set; }

        public IEnumerator Fetch(WebRequestOperation operation)
        {
            // The routine resumes only once the operation is done, so the text can be read right
            // after it.
            yield return operation;
            Text = operation.Request.Text;
        }
    }
}
