using Orla;

namespace Kesto.Tests.core;

/// <summary>Base of tests on the stepped engine: a fresh engine, event bus and scheduler per test.</summary>
[Collection(FrameworkCollection.Name)]
public abstract class FrameworkTest : IDisposable
{
    protected const float Frame = 0.1f;

    protected FrameworkTest()
    {
        Engine.Reset();
        KEventHandler.ResetForTests();
        KScheduler.ResetForTests();
        Engine.Start(new EngineOptions { RandomSeed = 1 });
    }

    public virtual void Dispose()
    {
        KScheduler.ResetForTests();
        Engine.Reset();
        KEventHandler.ResetForTests();
        GC.SuppressFinalize(this);
    }

    protected static void Step(int frames = 1, float seconds = Frame)
    {
        for (var i = 0; i < frames; i++)
            Engine.Step(seconds);
    }
}
