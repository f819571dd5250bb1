namespace Kesto.Network;

/// <summary>
/// A reply of a JSON web service: the result text (element 0 of the reply array, or none) and the
/// data value (element 1 converted to <typeparamref name="T"/>, or none). Deconstructs as a pair.
/// </summary>
public sealed record WebJsonResponse<T>(string? Result, T? Data);
