namespace Kesto.Network;

/// <summary>Progress of a binary upload: bytes written to the request so far, out of the total.</summary>
public readonly record struct KUploadProgress(long BytesSent, long TotalBytesToSend);
