using System.Runtime.Serialization.Formatters.Binary;
using Kesto;
using Kesto.Vellora;

#pragma warning disable SYSLIB0011 // the platform's formatter is the reference here

namespace Vellora.Tests.game.quiz;

/// <summary>The shipped data-info file against the platform's formatter, with the game's real classes.</summary>
[Collection(DataInfoCollection.Name)]
public sealed class QuizDataInfoFormatTests
{
    private static byte[] Ours(object graph)
    {
        using var stream = new MemoryStream();
        KSerialization.Serialize(stream, graph);
        return stream.ToArray();
    }

    private static void AssertSameBytes(byte[] expected, byte[] actual, string what)
    {
        var at = 0;
        while (at < Math.Min(expected.Length, actual.Length) && expected[at] == actual[at])
            at++;
        Assert.True(expected.AsSpan().SequenceEqual(actual), $"{what}: bytes differ from {at} on (lengths {expected.Length}/{actual.Length})");
    }

    [Fact]
    public void The_platform_formatter_reads_the_shipped_file_and_writes_its_table_as_we_do()
    {
        VlDataInfoManager.RegisterSerializedTypes();
        var shipped = File.ReadAllBytes(RepoPaths.QuizDataInfo);

        using var input = new MemoryStream(shipped);
        var theirs = Assert.IsType<VlDataInfoManager>(new BinaryFormatter().Deserialize(input));
        // Written again by us, what the platform read is the file: it read every member as we meant it.
        AssertSameBytes(shipped, Ours(theirs), "our writer on the table the platform read");

        // With the platform's own library names (the game sets a shorter one), the bytes are its bytes.
        KSerialization.SetLibraryName(typeof(VlGame).Assembly, null);
        try
        {
            using var reference = new MemoryStream();
            new BinaryFormatter().Serialize(reference, theirs);
            AssertSameBytes(reference.ToArray(), Ours(theirs), "our writer against the platform's on the shipped table");
        }
        finally
        {
            VlDataInfoManager.RegisterSerializedTypes();
        }
    }
}
