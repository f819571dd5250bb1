using System.Diagnostics;
using System.Net.Mail;
using System.Runtime.InteropServices;
using System.Text;

namespace Kesto;

// Desktop helpers over the operating system's window, settings-file, process and mail
// functions. The window and settings-file ones exist only on Windows; elsewhere they answer
// none or false without touching the system.
public static partial class KUtil
{
    /// <summary>A window rectangle in screen pixels, as the window functions report it.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct RECT
    {
        public int Left;
        public int Top;
        public int Right;
        public int Bottom;
    }

    /// <summary>The callback shape of <see cref="EnumWindows"/>: return true to go on.</summary>
    public delegate bool EnumWindowsProc(IntPtr hWnd, IntPtr lParam);

    /// <summary>Host name of the SMTP server used by <see cref="SendEMail"/>; empty means mail is not configured.</summary>
    public static string SmtpHost = string.Empty;

    /// <summary>Port of the SMTP server used by <see cref="SendEMail"/>.</summary>
    public static int SmtpPort = 25;

    /// <summary>The window found by the last <see cref="WindowHandleByProcessID"/>.</summary>
    public static IntPtr SelectedProcessWindowHandle = IntPtr.Zero;

    /// <summary>The window-matching callback of <see cref="WindowHandleByProcessID"/>: keeps the first visible window of the process in lParam.</summary>
    public static EnumWindowsProc EnumProcessWindowsProc = MatchProcessWindow;

    /// <summary>Starts "<paramref name="folder"/>\<paramref name="name"/>.exe" with the arguments; none off Windows or on failure.</summary>
    public static Process? ExecuteProcess(string folder, string name, string arguments, ProcessWindowStyle windowStyle = ProcessWindowStyle.Normal)
    {
        if (!OperatingSystem.IsWindows())
            return null;
        try
        {
            var info = new ProcessStartInfo(string.Format("{0}\\{1}.exe", folder, name), arguments)
            {
                WindowStyle = windowStyle,
                UseShellExecute = false,
            };
            return Process.Start(info);
        }
        catch (Exception exception) when (exception is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            KLogger.WriteError("ExecuteProcess failed: {0}", exception.Message);
            return null;
        }
    }

    /// <summary>Whether processes named <paramref name="name"/> run; without <paramref name="keepRunning"/> they are ended.</summary>
    public static bool IsRunningProcess(string name, bool keepRunning = true)
    {
        var processes = Process.GetProcessesByName(name);
        try
        {
            if (!keepRunning)
                EndAll(processes);
            return processes.Length > 0;
        }
        finally
        {
            foreach (var process in processes)
                process.Dispose();
        }
    }

    /// <summary>Ends every process named <paramref name="name"/>.</summary>
    public static void KillProcess(string name)
    {
        var processes = Process.GetProcessesByName(name);
        EndAll(processes);
        foreach (var process in processes)
            process.Dispose();
    }

    /// <summary>The window with that class or title; none off Windows.</summary>
    public static IntPtr FindWindow(string? className, string? windowName) =>
        OperatingSystem.IsWindows() ? NativeMethods.FindWindow(className, windowName) : IntPtr.Zero;

    /// <summary>The window's screen rectangle; false off Windows.</summary>
    public static bool GetWindowRect(IntPtr hWnd, out RECT rect)
    {
        rect = default;
        return OperatingSystem.IsWindows() && NativeMethods.GetWindowRect(hWnd, out rect);
    }

    /// <summary>Moves and sizes the window; false off Windows.</summary>
    public static bool SetWindowPos(IntPtr hWnd, IntPtr insertAfter, int x, int y, int width, int height, uint flags) =>
        OperatingSystem.IsWindows() && NativeMethods.SetWindowPos(hWnd, insertAfter, x, y, width, height, flags);

    /// <summary>Calls <paramref name="callback"/> for each top-level window; false off Windows.</summary>
    public static bool EnumWindows(EnumWindowsProc callback, IntPtr lParam) =>
        OperatingSystem.IsWindows() && NativeMethods.EnumWindows(callback, lParam);

    /// <summary>The thread that made the window, and its process; 0 off Windows.</summary>
    public static uint GetWindowThreadProcessId(IntPtr hWnd, out uint processId)
    {
        processId = 0;
        return OperatingSystem.IsWindows() ? NativeMethods.GetWindowThreadProcessId(hWnd, out processId) : 0;
    }

    /// <summary>Whether the window is visible; false off Windows.</summary>
    public static bool IsWindowVisible(IntPtr hWnd) => OperatingSystem.IsWindows() && NativeMethods.IsWindowVisible(hWnd);

    /// <summary>The first visible window of the process, in one enumeration; none when there is none.</summary>
    public static IntPtr GetWinHandle(int processId)
    {
        if (!OperatingSystem.IsWindows())
            return IntPtr.Zero;
        var found = new FoundWindow { ProcessId = (uint)processId };
        var handle = GCHandle.Alloc(found);
        try
        {
            NativeMethods.EnumWindows(EnumProcessWindowsProc, GCHandle.ToIntPtr(handle));
        }
        finally
        {
            handle.Free();
        }

        return found.Window;
    }

    /// <summary>
    /// The first visible window of the process, enumerating up to 1,000 times 10 ms apart until it
    /// appears; kept in <see cref="SelectedProcessWindowHandle"/>. None off Windows.
    /// </summary>
    public static IntPtr WindowHandleByProcessID(int processId)
    {
        SelectedProcessWindowHandle = IntPtr.Zero;
        if (!OperatingSystem.IsWindows())
            return IntPtr.Zero;
        for (var attempt = 0; attempt < 1000 && SelectedProcessWindowHandle == IntPtr.Zero; attempt++)
        {
            SelectedProcessWindowHandle = GetWinHandle(processId);
            if (SelectedProcessWindowHandle == IntPtr.Zero)
                Thread.Sleep(10);
        }

        return SelectedProcessWindowHandle;
    }

    /// <summary>Moves and sizes the first visible window of the process; false when there is none or off Windows.</summary>
    public static bool SetWindowRect(int processId, int x, int y, int width, int height)
    {
        var window = WindowHandleByProcessID(processId);
        const uint showWindow = 0x0040;
        return window != IntPtr.Zero && SetWindowPos(window, IntPtr.Zero, x, y, width, height, showWindow);
    }

    /// <summary>Writes a value into a settings (ini) file; false off Windows.</summary>
    public static bool WriteIniString(string section, string key, string value, string filePath) =>
        OperatingSystem.IsWindows() && NativeMethods.WritePrivateProfileString(section, key, value, filePath);

    /// <summary>Reads a value (at most 255 characters) from a settings (ini) file; the empty text off Windows or when absent.</summary>
    public static string ReadIniString(string section, string key, string filePath, string defaultValue = "")
    {
        if (!OperatingSystem.IsWindows())
            return defaultValue;
        var buffer = new StringBuilder(256);
        NativeMethods.GetPrivateProfileString(section, key, defaultValue, buffer, buffer.Capacity, filePath);
        return buffer.ToString();
    }

    /// <summary>
    /// Sends a plain message through the SMTP server of <see cref="SmtpHost"/>. False, with a log
    /// line, when no host is configured or sending fails.
    /// </summary>
    public static bool SendEMail(string sender, string receiver, string subject, string body)
    {
        if (string.IsNullOrWhiteSpace(SmtpHost))
        {
            KLogger.WriteWarning("SendEMail: no SMTP host is configured.");
            return false;
        }

        try
        {
            using var client = new SmtpClient(SmtpHost, SmtpPort) { Timeout = 10000 };
            using var message = new MailMessage(sender, receiver, subject, body);
            client.Send(message);
            return true;
        }
        catch (Exception exception) when (exception is SmtpException or FormatException or InvalidOperationException or ArgumentException)
        {
            KLogger.WriteError("SendEMail failed: {0}", exception.Message);
            return false;
        }
    }

    private static void EndAll(Process[] processes)
    {
        foreach (var process in processes)
        {
            try
            {
                process.Kill();
            }
            catch (Exception exception) when (exception is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
            {
                // Gone already or not ours to end.
            }
        }
    }

    private sealed class FoundWindow
    {
        public uint ProcessId;
        public IntPtr Window;
    }

    private static bool MatchProcessWindow(IntPtr hWnd, IntPtr lParam)
    {
        if (GCHandle.FromIntPtr(lParam).Target is not FoundWindow found)
            return false;
        GetWindowThreadProcessId(hWnd, out var processId);
        if (processId != found.ProcessId || !IsWindowVisible(hWnd))
            return true;
        found.Window = hWnd;
        return false;
    }

    private static class NativeMethods
    {
        [DllImport("user32.dll", CharSet = CharSet.Unicode, EntryPoint = "FindWindowW")]
        public static extern IntPtr FindWindow(string? className, string? windowName);

        [DllImport("user32.dll")]
        [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool GetWindowRect(IntPtr hWnd, out RECT rect);

        [DllImport("user32.dll")]
        [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool SetWindowPos(IntPtr hWnd, IntPtr insertAfter, int x, int y, int cx, int cy, uint flags);

        [DllImport("user32.dll")]
        [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool EnumWindows(EnumWindowsProc callback, IntPtr lParam);

        [DllImport("user32.dll")]
        public static extern uint GetWindowThreadProcessId(IntPtr hWnd, out uint processId);

        [DllImport("user32.dll")]
        [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool IsWindowVisible(IntPtr hWnd);

        [DllImport("kernel32", CharSet = CharSet.Unicode, EntryPoint = "WritePrivateProfileStringW")]
        [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool WritePrivateProfileString(string section, string key, string value, string filePath);

        [DllImport("kernel32", CharSet = CharSet.Unicode, EntryPoint = "GetPrivateProfileStringW")]
        public static extern int GetPrivateProfileString(string section, string key, string defaultValue, StringBuilder buffer, int size, string filePath);
    }
}
