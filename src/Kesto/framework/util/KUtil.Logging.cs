using System.Numerics;

namespace Kesto;

public static partial class KUtil
{
    /// <summary>Formats the message (composite formatting) and writes it to the console.</summary>
    public static void WriteLog(string message, params object?[] args) => Console.WriteLine(KLogger.Format(message, args));

    /// <summary>Logs "{0}({1:0.0}, {2:0.0}, {3:0.0})" with the text and the three coordinates.</summary>
    public static void Log(string text, Vector3 position) =>
        KLogger.Write("{0}({1:0.0}, {2:0.0}, {3:0.0})", text, position.X, position.Y, position.Z);
}
