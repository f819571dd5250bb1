/*
 * Tests the static WindowMode in two setups: with no controller it remembers the requested mode
 * itself, and with a FakeWindow it drives the window and reports its state. Controller and mode
 * are static and outlive a test, so Dispose resets both, and the class joins a named xUnit
 * collection, whose tests do not run in parallel with each other.
 */
namespace Orla.Tests.Platform;

[Collection("WindowMode")]
public sealed class WindowModeTests : IDisposable
{
    [Fact]
    public void Without_a_window_the_mode_asked_for_is_remembered()
    {
        WindowMode.Controller = null;

        WindowMode.SetFullScreen(true);

        Assert.True(WindowMode.IsFullScreen);
        Assert.False(WindowMode.CanChange);
        WindowMode.Toggle();
        Assert.False(WindowMode.IsFullScreen);
    }

    [Fact]
    public void A_backend_switches_the_window_and_a_failing_one_is_logged_not_thrown()
    {
        var window = new FakeWindow();
        WindowMode.Controller = window;

        WindowMode.Toggle();
        Assert.Equal((true, true), (window.IsFullScreen, WindowMode.IsFullScreen));

        window.Fails = true;
        var errors = new List<string>();
        void OnLog(LogLevel level, string text)
        {
            if (level == LogLevel.Error)
                errors.Add(text);
        }

        Log.MessageLogged += OnLog;
        try
        {
            WindowMode.SetFullScreen(false);
        }
        finally
        {
            Log.MessageLogged -= OnLog;
        }

        Assert.Contains(errors, e => e.Contains("full screen", StringComparison.Ordinal));
        // The fake throws before it stores the new value, so the window is still full screen and
        // WindowMode must say so.
        Assert.True(WindowMode.IsFullScreen);
    }

    public void Dispose()
    {
        // The controller goes first, so the reset changes the remembered mode and does not reach a
        // fake that may still throw.
        WindowMode.Controller = null;
        WindowMode.SetFullScreen(false);
    }

    private sealed class FakeWindow : IWindowModeController
    {
        public bool IsFullScreen { get; private set; }

        public bool Fails { get; set; }

        public void SetFullScreen(bool fullScreen)
        {
            if (Fails)
                throw new InvalidOperationException("no monitor");
            IsFullScreen = fullScreen;
        }
    }
}
