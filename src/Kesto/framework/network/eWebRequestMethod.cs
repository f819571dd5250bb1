namespace Kesto.Network;

/// <summary>HTTP methods a JSON web call can name; the numeric values are part of the contract.</summary>
public enum eWebRequestMethod
{
    Get = 0,
    Head = 1,
    Post = 2,
    Put = 3,
    Delete = 4,
    Patch = 5,
    Merge = 6,
    Options = 7,
    Max = 8,
}
