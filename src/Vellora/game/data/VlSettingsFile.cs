using System.Text.Json;
using Orla;

namespace Kesto.Vellora;

/// <summary>
/// The settings file "settings.json" in the user's data folder (<see cref="Application.PersistentDataPath"/>). It
/// is written whole through a temporary file that then replaces it, so a crash or a full disk never leaves half a
/// file; a missing file gives the defaults, a damaged or unreadable one the defaults and a warning in the log.
/// Reading and writing never throw. Main thread only.
/// </summary>
public static class VlSettingsFile
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FileName = "settings.json";

    /// <summary>The format version written into the file.</summary>
    public const int Version = 1;

    private static readonly JsonSerializerOptions s_options = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The file in the user's data folder.</summary>
    public static string DefaultPath => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>The largest settings file read: 64 KiB, far above what the game writes.</summary>
    public const long MaxBytes = 64 * 1024;

    /// <summary>
    /// Reads the settings from <paramref name="path"/> (the default file when null), normalized. A missing file gives
    /// the defaults; a file that cannot be read or parsed, or that is not a regular file of at most
    /// <see cref="MaxBytes"/> (a device, a pipe, a link to one), gives the defaults and a warning naming the file.
    /// A byte-order mark at the start (as some editors write it) is skipped.
    /// </summary>
    public static VlSettings Load(string? path = null) => Load(path, out _);

    /// <summary>
    /// <see cref="Load(string?)"/>, also giving the school server address of the file when the address rules refuse
    /// it (<see cref="VlSettings.TryParseServerAddress"/>; the settings then hold none), else null.
    /// </summary>
    public static VlSettings Load(string? path, out string? refusedServerAddress)
    {
        path ??= DefaultPath;
        refusedServerAddress = null;
        try
        {
            if (!File.Exists(path) && !IsLink(path))
                return new VlSettings();
            var bytes = RegularFile.ReadAll(path, MaxBytes, out var problem);
            if (bytes == null)
            {
                KLogger.WriteWarning("Settings: {0} is not read ({1}); the default settings are used", path, problem);
                return new VlSettings();
            }

            var json = bytes.AsSpan();
            if (json.StartsWith(Utf8ByteOrderMark))
                json = json[Utf8ByteOrderMark.Length..];
            var stored = JsonSerializer.Deserialize<StoredSettings>(json, s_options) ?? throw new JsonException("the file holds no settings");
            bool addressAllowed = VlSettings.TryParseServerAddress(stored.SchoolServerAddress, out var address, out _);
            if (!addressAllowed)
                refusedServerAddress = stored.SchoolServerAddress!.Trim();
            return new VlSettings
            {
                MusicVolume = stored.MusicVolume ?? VlSettings.DefaultVolume,
                EffectVolume = stored.EffectVolume ?? VlSettings.DefaultVolume,
                Voice = stored.Voice ?? true,
                FullScreen = stored.FullScreen ?? false,
                GraphicsQuality = Enum.TryParse<eGraphicsQuality>(stored.GraphicsQuality, ignoreCase: true, out var quality) && Enum.IsDefined(quality)
                    && !int.TryParse(stored.GraphicsQuality, out _) ? quality : eGraphicsQuality.Auto,
                SchoolServerAddress = addressAllowed ? address : string.Empty,
            }.Normalized();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            KLogger.WriteWarning("Settings: {0} could not be read ({1}); the default settings are used", path, e.Message);
            return new VlSettings();
        }
    }

    private static ReadOnlySpan<byte> Utf8ByteOrderMark => [0xEF, 0xBB, 0xBF];

    // A link whose target is missing is reported rather than taken for a missing file.
    private static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget != null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// Writes <paramref name="settings"/> (normalized) to <paramref name="path"/> (the default file when null): into a
    /// temporary file beside it, which then replaces the old file. False, with a warning, when it cannot be written;
    /// the old file is then left as it was.
    /// </summary>
    public static bool Save(VlSettings settings, string? path = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        path ??= DefaultPath;
        var normal = settings.Normalized();
        var stored = new StoredSettings
        {
            Version = Version,
            MusicVolume = normal.MusicVolume,
            EffectVolume = normal.EffectVolume,
            Voice = normal.Voice,
            FullScreen = normal.FullScreen,
            GraphicsQuality = normal.GraphicsQuality.ToString().ToLowerInvariant(),
            SchoolServerAddress = normal.SchoolServerAddress,
        };
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, stored, s_options);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            KLogger.WriteWarning("Settings: {0} could not be written ({1}); the settings stay as they were", path, e.Message);
            TryDelete(temporary);
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless; the next save writes a new one.
        }
    }

    // The file's shape; members left out read as the defaults.
    private sealed class StoredSettings
    {
        public int Version { get; set; }

        public float? MusicVolume { get; set; }

        public float? EffectVolume { get; set; }

        public bool? Voice { get; set; }

        public bool? FullScreen { get; set; }

        // "auto", "high" or "low"; anything else reads as auto.
        public string? GraphicsQuality { get; set; }

        public string? SchoolServerAddress { get; set; }
    }
}
