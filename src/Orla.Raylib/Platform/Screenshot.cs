namespace Orla.Raylib.Platform;

/// <summary>
/// Saves what has been drawn so far in the current frame as a PNG. Call it after the frame's
/// drawing and before it is presented; queued shapes are drawn first so they are in the picture.
/// </summary>
public static class Screenshot
{
    /// <summary>
    /// Checks a file name for <see cref="Save"/> before anything is drawn: it must end in ".png"
    /// and must not name a folder. Returns null when the name will do, else what is wrong with
    /// it. Whether the place can be written is only known when saving.
    /// </summary>
    public static string? CheckPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (string.IsNullOrWhiteSpace(path))
        {
            return "a screenshot needs a file name";
        }

        if (Directory.Exists(path) || Path.EndsInDirectorySeparator(path))
        {
            return "'" + path + "' is a folder; a screenshot needs a file name ending in .png";
        }

        if (!Path.GetExtension(path).Equals(".png", StringComparison.OrdinalIgnoreCase))
        {
            return "'" + path + "' does not end in .png; screenshots are saved as PNG pictures";
        }

        return null;
    }

    /// <summary>
    /// Writes the window's picture to <paramref name="path"/>, creating its folder. Returns false
    /// and logs "screenshot: not saved" (or why) when no window is open, the name is refused by
    /// <see cref="CheckPath"/>, or the file cannot be written whole (<see cref="WriteChecked"/>).
    /// </summary>
    public static bool Save(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (!RaylibWindow.IsOpen)
        {
            Log.Error("screenshot: no window is open");
            return false;
        }

        if (CheckPath(path) is { } problem)
        {
            Log.Error("screenshot: " + problem);
            return false;
        }

        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            byte[] png = EncodeScreen();
            if (png.Length == 0)
            {
                Log.Error("screenshot: not saved '" + full + "': the picture could not be encoded");
                return false;
            }

            if (WriteChecked(full, png) is { } failure)
            {
                Log.Error("screenshot: not saved '" + full + "': " + failure);
                return false;
            }

            Log.Info("screenshot: saved '" + full + "'");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("screenshot: not saved '" + path + "': " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> through a temporary file beside it that replaces it
    /// only once every byte is on disk and the written size matches, so that a full disk or a failing drive never
    /// leaves an empty or cut picture under the name. Null on success, else what went wrong (the temporary file is
    /// removed and an older file of the name is left as it was).
    /// </summary>
    public static string? WriteChecked(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(bytes);
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            long written = new FileInfo(temporary).Length;
            if (written != bytes.Length)
            {
                return $"only {written} of {bytes.Length} bytes were written";
            }

            File.Move(temporary, path, overwrite: true);
            temporary = null;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return e.Message;
        }
        finally
        {
            if (temporary != null)
            {
                try
                {
                    File.Delete(temporary);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning("screenshot: the temporary file '" + temporary + "' could not be removed: " + e.Message);
                }
            }
        }
    }

    // The picture drawn so far, as PNG bytes (empty when the library could not encode it).
    private static unsafe byte[] EncodeScreen()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8)
            {
                data = Raylib_cs.Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            }

            if (data == null || size <= 0)
            {
                return [];
            }

            try
            {
                return new ReadOnlySpan<byte>(data, size).ToArray();
            }
            finally
            {
                Raylib_cs.Raylib.MemFree(data);
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>Copies the picture drawn so far in this frame; null when no window is open.</summary>
    public static unsafe ScreenPixels? Capture()
    {
        if (!RaylibWindow.IsOpen)
        {
            return null;
        }

        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            var colors = Raylib_cs.Raylib.LoadImageColors(image);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(colors, bytes.Length).CopyTo(bytes);
            Raylib_cs.Raylib.UnloadImageColors(colors);
            return new ScreenPixels(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The native library saves its own copy on F12 ("screenshotNNN.png" in the working folder), which
    /// cannot be switched off; this removes such copies written since <paramref name="since"/> (UTC),
    /// leaving older files of that name alone.
    /// </summary>
    public static void RemoveNativeCopies(DateTime since)
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(Directory.GetCurrentDirectory(), "screenshot???.png"))
            {
                var name = Path.GetFileNameWithoutExtension(file);
                if (name.Length == 13 && name[10..].All(char.IsAsciiDigit) && File.GetLastWriteTimeUtc(file) >= since)
                {
                    File.Delete(file);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("screenshot: could not remove the native copy: " + e.Message);
        }
    }

    /// <summary>
    /// A default file name for the F12 key: <c>vellora-YYYYMMDD-HHMMSS-mmm.png</c> under
    /// <paramref name="folder"/> (milliseconds, so that quick presses do not overwrite each other).
    /// </summary>
    public static string DefaultPath(string folder, DateTime now) =>
        Path.Combine(folder, "vellora-" + now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".png");
}
