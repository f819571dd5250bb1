namespace Kesto.Vellora.Tools.voice;

/// <summary>A problem of the voices' build: the synthesiser is missing or failed, or a clip breaks a limit.</summary>
public sealed class VoiceException(string message) : Exception(message);
