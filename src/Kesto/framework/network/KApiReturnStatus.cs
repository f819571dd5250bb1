namespace Kesto.Network;

/// <summary>Result texts a JSON web service may answer with in the first element of its reply.</summary>
public static class KApiReturnStatus
{
    /// <summary>Success: the empty text.</summary>
    public const string OK = "";
    public const string NotSupported = "NotSupported";
    public const string Error = "Error";
    public const string Wrong = "Wrong";
    public const string Invalid_ID = "Invalid_ID";
    public const string Invalid_Password = "Invalid_Password";
    public const string Invalid_2ndPassword = "Invalid_2ndPassword";
    public const string Exists = "Exists";
    public const string NotExists = "NotExists";
}
