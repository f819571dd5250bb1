/*
 * Checks that key presses reported through RaylibInput.ReportKey come out of Input as the right
 * edges and count after an engine step. The engine is reset around each case, so no key state
 * carries over.
 */
using Orla.Raylib.Platform;

namespace Orla.Raylib.Tests.Platform;

[Collection(WindowCollection.Name)]
public sealed class RaylibInputTests : IDisposable
{
    public RaylibInputTests()
    {
        Engine.Reset();
        Engine.Start(new EngineOptions { RandomSeed = 1 });
    }

    public void Dispose() => Engine.Reset();

    // Each case: held before, presses the native queue held, held now; then the next frame's edges and count.
    [Theory]
    [InlineData(false, 3, false, false, true, true, 3)]
    [InlineData(false, 1, true, true, true, false, 1)]
    [InlineData(true, 1, true, true, true, true, 1)]
    [InlineData(true, 0, false, false, false, true, 0)]
    [InlineData(true, 0, true, true, false, false, 0)]
    public void Queued_presses_reach_the_engine_as_their_own_edges(
        bool heldBefore, int taps, bool heldNow, bool held, bool down, bool up, int presses)
    {
        RaylibInput.ReportKey(Key.Backspace, 0, heldBefore);
        Engine.Step(0.01f);

        // The earlier step used up the first report, so only this one shapes the result. A key
        // held before and now, with one press queued, must have been released in between: both
        // edges show.
        RaylibInput.ReportKey(Key.Backspace, taps, heldNow);
        Engine.Step(0.01f);

        Assert.Equal(
            (held, down, up, presses),
            (Input.GetKey(Key.Backspace), Input.GetKeyDown(Key.Backspace), Input.GetKeyUp(Key.Backspace), Input.GetKeyPressCount(Key.Backspace)));
    }
}
