using System.ComponentModel;
using System.Diagnostics;
using Kesto.Vellora.Tools.sound;

namespace Kesto.Vellora.Tools.voice;

/// <summary>
/// Debian's Flite with its "slt" voice (a clear female American voice at 16 kHz): the word is passed as one
/// argument of its own, never through a shell, and the clip is read from a temporary file that is removed after.
/// </summary>
public sealed class FliteSynthesiser(string program = FliteSynthesiser.DefaultProgram) : ISpeechSynthesiser
{
    /// <summary>The program looked for on the PATH.</summary>
    public const string DefaultProgram = "flite";

    /// <summary>The voice.</summary>
    public const string Voice = "slt";

    /// <summary>How to get the synthesiser on Debian.</summary>
    public const string InstallHint = "install it with \"scripts/setup-machine.sh --voices\" (Debian's package flite)";

    // Seconds a word may take; a hung synthesiser must not hang the build.
    private const int TimeoutMilliseconds = 30_000;

    /// <inheritdoc/>
    public string Name => "Flite (" + Voice + ")";

    /// <inheritdoc/>
    public (short[] Samples, int SampleRate) Speak(string word)
    {
        var file = Path.Combine(Path.GetTempPath(), "vellora-voice-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            var start = new ProcessStartInfo(program)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var argument in new[] { "-voice", Voice, "-t", word, "-o", file })
                start.ArgumentList.Add(argument);
            using var process = Process.Start(start) ?? throw new VoiceException(program + " did not start; " + InstallHint);
            var errors = process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(TimeoutMilliseconds))
            {
                process.Kill(entireProcessTree: true);
                throw new VoiceException(program + " took too long on \"" + word + "\"");
            }

            if (process.ExitCode != 0 || !File.Exists(file))
                throw new VoiceException(program + " failed on \"" + word + "\" (exit code " + process.ExitCode + "): " + errors.Result.Trim());
            var (samples, rate, _) = WavFile.Read(File.ReadAllBytes(file));
            return (samples, rate);
        }
        catch (Win32Exception e)
        {
            throw new VoiceException("cannot run " + program + " (" + e.Message + "); " + InstallHint);
        }
        catch (InvalidDataException e)
        {
            throw new VoiceException(program + " wrote no usable clip for \"" + word + "\": " + e.Message);
        }
        finally
        {
            try
            {
                File.Delete(file);
            }
            catch (IOException)
            {
                // A stray temporary file is harmless.
            }
        }
    }
}
