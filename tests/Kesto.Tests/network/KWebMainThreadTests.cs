/*
 * Checks on which thread web calls resume when an engine is running. The test thread opens an
 * EngineScope and passes each task to engine.Run, which drives it to its result; FromWorker starts
 * a call on a worker and returns the result with a flag telling whether it came back on the main
 * thread. Starting and disposing the server go through engine.Run too, because these test methods
 * do not await.
 */
using System.Net.Http;
using Kesto.Network;
using Kesto.Tests.core;
using Microsoft.AspNetCore.Http;
using Orla;

namespace Kesto.Tests.network;

// Synchronous tests: the test thread is the engine's main thread and steps the frames.
[Collection(FrameworkCollection.Name)]
public class KWebMainThreadTests
{
    [Fact]
    public void Readers_started_on_a_worker_yield_on_the_main_thread_also_after_an_error_status()
    {
        using var engine = new EngineScope();
        using var log = new LogCapture();
        var server = engine.Run(LoopbackServer.Start((context, received) =>
        {
            if (received.PathAndQuery == "/missing")
                context.Response.StatusCode = 404;
            return context.Response.WriteAsync("body");
        }));
        try
        {
            Assert.Equal(("body", true), engine.Run(EngineScope.FromWorker(() => KWebClient.GetStringAsync(server.Url + "/found"))));
            // The 404 answer also carries the text "body", yet the reader yields an empty string,
            // and it must still return on the main thread.
            Assert.Equal(("", true), engine.Run(EngineScope.FromWorker(() => KWebClient.GetStringAsync(server.Url + "/missing"))));
            var bytes = engine.Run(EngineScope.FromWorker(() => KWebClient.GetByteArrayAsync(server.Url + "/found")));
            Assert.True(bytes.OnMain);
            Assert.Equal(4, bytes.Result!.Length);
            Assert.Contains("GetAsync : Retry..?", log.Texts);

            // BaseUrl is static, so it is put back in the finally block even when the assertion
            // fails.
            var saved = KWebBase.BaseUrl;
            KWebBase.BaseUrl = server.Url;
            try
            {
                // The reply "body" is not JSON, so only the thread is checked here and not the
                // result.
                var call = engine.Run(EngineScope.FromWorker(() => KWebRequest.SendWebMessage<int>(eWebRequestMethod.Get, "found", Array.Empty<string>())));
                Assert.True(call.OnMain);
            }
            finally
            {
                KWebBase.BaseUrl = saved;
            }
        }
        finally
        {
            // ContinueWith turns the disposal, which has no result, into a Task<int>, like the
            // result-bearing tasks given to Run elsewhere.
            engine.Run(server.DisposeAsync().AsTask().ContinueWith(_ => 0));
        }
    }

    [Fact]
    public void Patch_yields_the_empty_text_one_frame_later()
    {
        using var engine = new EngineScope();

        var patch = KWebClient.PatchStringAsync("http://127.0.0.1:9/never", new StringContent("x"));

        // The task must still be pending right after the call, which shows that the value is not
        // delivered synchronously.
        Assert.False(patch.IsCompleted);
        Engine.Step(0.01f);
        Assert.Equal("", engine.Run(patch));
    }

    [Fact]
    public void Upload_progress_started_on_the_main_thread_comes_back_there_in_order()
    {
        using var engine = new EngineScope();
        var server = engine.Run(LoopbackServer.Start());
        try
        {
            // A plain list is enough only because the callbacks arrive on the main thread, which
            // the recorded flag verifies.
            var reports = new List<(long Sent, bool OnMain)>();

            // 2,200,000 bytes make two full pieces of 1,048,576 and a rest of 102,848. Zero
            // retries means one attempt, so the sequence can appear only once.
            var ok = engine.Run(KWebClient.BinaryUpload(server.Url, "application/octet-stream", new byte[2_200_000], 0,
                p => reports.Add((p.BytesSent, Engine.IsMainThread))));

            Assert.True(ok);
            Assert.Equal(new[] { (1_048_576L, true), (2_097_152L, true), (2_200_000L, true) }, reports);
        }
        finally
        {
            engine.Run(server.DisposeAsync().AsTask().ContinueWith(_ => 0));
        }
    }
}
