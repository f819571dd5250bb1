namespace Orla.Tests.TestSupport;

/// <summary>What the test components did, in order ("Box.create", "Box.frame").</summary>
public static class Journal
{
    public static readonly List<string> Entries = new();

    public static void Add(string entry) => Entries.Add(entry);

    public static void Clear() => Entries.Clear();

    public static List<string> Take()
    {
        var copy = Entries.ToList();
        Entries.Clear();
        return copy;
    }
}
