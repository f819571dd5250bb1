using Microsoft.Playwright;

namespace SchoolServer.BrowserTests;

/// <summary>
/// The system's Chromium under the Playwright package's own driver, started once for the test class: the browser
/// named by the environment variable <see cref="PathVariable"/>, else the first of "chromium", "chromium-browser"
/// and "google-chrome" on PATH. Playwright's own browsers are never downloaded.
/// </summary>
public sealed class Chromium : IAsyncLifetime
{
    /// <summary>The setting that names the browser's executable.</summary>
    public const string PathVariable = "VELLORA_CHROMIUM";

    private IPlaywright? _playwright;

    /// <summary>The running browser.</summary>
    public IBrowser Browser { get; private set; } = null!;

    /// <summary>Finds and starts the browser; fails naming the setting when there is none.</summary>
    public async Task InitializeAsync()
    {
        string executable = FindExecutable() ?? throw new InvalidOperationException(
            $"no Chromium found: install Debian's chromium (scripts/setup-machine.sh does) or name it in {PathVariable}");
        _playwright = await Playwright.CreateAsync();
        Browser = await _playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions { ExecutablePath = executable, Headless = true });
    }

    /// <summary>A fresh context (its own cookies) at the size of a classroom projector, 1366 × 768.</summary>
    public Task<IBrowserContext> NewContextAsync(string baseUrl) => Browser.NewContextAsync(new BrowserNewContextOptions
    {
        BaseURL = baseUrl,
        ViewportSize = new ViewportSize { Width = 1366, Height = 768 },
        Locale = "ko-KR",
        AcceptDownloads = true,
    });

    /// <summary>Stops the browser and the driver.</summary>
    public async Task DisposeAsync()
    {
        if (Browser is not null) await Browser.CloseAsync();
        _playwright?.Dispose();
    }

    private static string? FindExecutable()
    {
        if (Environment.GetEnvironmentVariable(PathVariable) is { Length: > 0 } given) return given;
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        foreach (string name in new[] { "chromium", "chromium-browser", "google-chrome" })
        {
            string candidate = Path.Combine(folder, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
