using System.Diagnostics;
using Orla.Raylib.Audio;
using Orla.Raylib.Rendering;
using Orla.Raylib.Resources;
using Orla.Raylib.Text;

namespace Orla.Raylib.Platform;

/// <summary>
/// Runs the engine in a desktop window: the clock, the devices read into <see cref="Input"/>,
/// the picture drawn after every frame, sound streams kept fed. Keys of its own: F11 switches
/// full screen, F12 saves a screenshot. While the window has no focus the clock still runs but
/// <see cref="Application.IsFocused"/> is false, and no frame is ever longer than
/// <see cref="RaylibHostOptions.MaxFrameSeconds"/>, so the game never jumps after a stall.
/// Main thread only.
/// </summary>
public sealed class RaylibHost : IEngineHost, IDisposable
{
    private readonly RaylibHostOptions _options;
    private readonly RaylibInput _input = new();
    private readonly Stopwatch _clock = new();
    private double _lastReal;
    private double _gameClock;
    private bool _screenshotRequested;
    private readonly ScreenshotToast _toast = new();
    private TextPainter? _toastPainter;
    private int _framesDrawn;
    private SceneRenderer? _renderer;
    private GlyphAtlas? _atlas;
    private RaylibAudioOutput? _audio;
    private bool _started;
    private DateTime _startedUtc;

    /// <summary>A host that is not started yet; call <see cref="Start"/>.</summary>
    public RaylibHost(RaylibHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options;
    }

    /// <summary>
    /// Whether the picture asked for by <see cref="RaylibHostOptions.ScreenshotPath"/> was written:
    /// null until the last frame of the run is drawn (and always without a path), then true or
    /// false. Pictures of the F12 key do not count.
    /// </summary>
    public bool? ScreenshotSaved { get; private set; }

    /// <summary>Frames drawn so far.</summary>
    public int FramesDrawn => _framesDrawn;

    /// <summary>The renderer, once started.</summary>
    public SceneRenderer? Renderer => _renderer;

    /// <summary>The glyph atlas of the Hangul-capable font, once started.</summary>
    public GlyphAtlas? Atlas => _atlas;

    /// <summary>
    /// Finds the font, opens the window and the sound device (silence when there is none), and
    /// registers the picture and sound loaders. Returns false with a message for the player when
    /// the game cannot run: no display, no OpenGL 3.3, no Hangul font.
    /// </summary>
    public bool Start(out string? error)
    {
        var fontPath = FontLocator.Find(_options.FontPath, _options.FontFolders);
        if (fontPath == null)
        {
            error = FontLocator.MissingFontMessage;
            return false;
        }

        _atlas = GlyphAtlas.Load(fontPath, requireHangul: true, out error);
        if (_atlas == null)
        {
            return false;
        }

        if (!RaylibWindow.Open(_options.Window, out error))
        {
            return false;
        }

        _started = true;
        WindowMode.Controller = new RaylibWindowModeController();
        _startedUtc = DateTime.UtcNow.AddSeconds(-1);
        Application.IsHeadless = false;
        AudioDevice.Open();
        _audio = new RaylibAudioOutput();
        // The engine feeds the output once per frame (streams, finished voices).
        Orla.Audio.AudioOutput.Current = _audio;
        RaylibLoaders.Register();
        _renderer = new SceneRenderer(_atlas);
        // The F12 note is drawn after the scene, where the atlas must not grow any more.
        _atlas.Require(ScreenshotToast.SavedText + ScreenshotToast.FailedText);
        _renderer.Warm();
        _clock.Start();
        return true;
    }

    /// <summary>The sound output over the native mixer, once started.</summary>
    public RaylibAudioOutput? Audio => _audio;

    /// <inheritdoc />
    public double ClockSeconds
    {
        get
        {
            var now = _clock.Elapsed.TotalSeconds;
            _gameClock += Math.Clamp(now - _lastReal, 0.0, _options.MaxFrameSeconds);
            _lastReal = now;
            return _gameClock;
        }
    }

    /// <inheritdoc />
    public bool ShouldClose => RaylibWindow.CloseRequested;

    /// <inheritdoc />
    public void PollInput()
    {
        _input.Poll();
        Application.IsFocused = RaylibWindow.IsFocused;
        HandleHostKeys();
    }

    /// <summary>
    /// Reads the devices once more in the middle of a frame (after the frame's step, before its drawing), so that a
    /// click shorter than a whole frame is still seen as a press and a release: the native library keeps only the
    /// mouse buttons' level between two of its reads.
    /// </summary>
    public void SampleInput()
    {
        if (!_started)
        {
            return;
        }

        Raylib_cs.Raylib.PollInputEvents();
        _input.Sample();
        HandleHostKeys();
    }

    private void HandleHostKeys()
    {
        if (_input.WasPressed(Key.F11))
        {
            WindowMode.Toggle();
        }

        if (_input.WasPressed(Key.F12))
        {
            _screenshotRequested = true;
        }
    }

    /// <inheritdoc />
    public void Draw()
    {
        if (_renderer == null)
        {
            return;
        }

        SampleInput();
        _renderer.Prepare();
        RaylibWindow.BeginFrame(_renderer.ClearColor);
        _renderer.Draw();
        _framesDrawn++;
        var last = _options.FrameLimit is { } limit && _framesDrawn >= limit;
        var f12 = _screenshotRequested;
        if (_screenshotRequested)
        {
            _screenshotRequested = false;
            _toast.Show(Screenshot.Save(Screenshot.DefaultPath(_options.ScreenshotFolder, DateTime.Now)));
        }

        if (last && _options.ScreenshotPath != null)
        {
            ScreenshotSaved = Screenshot.Save(_options.ScreenshotPath);
        }

        // After the pictures are taken, so that the note is never in them.
        DrawToast();

        RaylibWindow.EndFrame();
        if (f12)
        {
            Screenshot.RemoveNativeCopies(_startedUtc);
        }

        if (last)
        {
            Engine.Quit();
        }
    }

    /// <summary>The note F12 shows on screen, for a moment after the picture is saved.</summary>
    public ScreenshotToast Toast => _toast;

    // A warm-white pill with ink text at the bottom centre, sized with the window (24 px text at 720 px high).
    private void DrawToast()
    {
        if (_toast.Text is not { } text || _atlas is null)
        {
            return;
        }

        _toastPainter ??= new TextPainter(_atlas);
        var alpha = _toast.Alpha;
        var height = RaylibWindow.Height;
        var size = MathF.Max(16f, 24f * height / 720f);
        // Bold runs a little wider than the plain measure.
        var width = _atlas.MeasureWidth(text, size) * 1.04f + size * 0.4f;
        var pad = size * 0.8f;
        var box = new Raylib_cs.Rectangle((RaylibWindow.Width - width) / 2f - pad, height - size * 4f, width + 2f * pad, size * 2.2f);
        Raylib_cs.Raylib.DrawRectangleRounded(box, 0.5f, 8, new RColor(255, 249, 238, (int)(235 * alpha)));
        _toastPainter.DrawScreen(text, new System.Numerics.Vector2(box.X + pad, box.Y + size * 0.55f), size, new RColor(44, 53, 72, (int)(255 * alpha)), bold: true);
        _toast.Tick();
    }

    /// <summary>Releases GPU and sound resources and closes the window it opened. Safe after a failed start.</summary>
    public void Dispose()
    {
        _renderer?.Dispose();
        _renderer = null;
        if (_audio != null && Orla.Audio.AudioOutput.Current == _audio)
        {
            Orla.Audio.AudioOutput.Current = new Orla.Audio.SilentAudioOutput();
        }

        _audio?.Dispose();
        _audio = null;
        _atlas?.Dispose();
        _atlas = null;
        if (_started)
        {
            // Only a host that got as far as opening them closes the window and the sound device.
            _started = false;
            if (WindowMode.Controller is RaylibWindowModeController)
            {
                WindowMode.Controller = null;
            }

            AudioDevice.Close();
            RaylibWindow.Close();
        }
    }
}
