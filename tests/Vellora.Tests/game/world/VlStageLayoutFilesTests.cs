/*
 * Holds the stage layout files to the bytes that BinaryFormatter writes for the same lists, then
 * reads them back and checks that unsuitable input is refused. Pickups return through
 * VlStageLayoutFiles.Read and traps through the platform's formatter, so both directions are
 * covered. The registered library names are shared static state, so the byte comparison changes
 * them only inside a try block and registers the types again afterwards.
 */
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Kesto;
using Kesto.Vellora;

#pragma warning disable SYSLIB0011 // the platform's formatter is the reference here

namespace Vellora.Tests.game.world;

/// <summary>The layout files against the platform's formatter, with the game's real record classes.</summary>
[Collection(DataInfoCollection.Name)]
public sealed class VlStageLayoutFilesTests
{
    private static readonly List<VlPickObjectData> s_pickups =
    [
        new() { SpawnPosition = [-18f, 0.8f, -1.59f], BonusScore = 10, RespawnTime = 15f },
        new() { SpawnPosition = [7.5f, 0.8f, 0.41f], BonusScore = 25, RespawnTime = 12.5f },
        new() { SpawnPosition = [30f, 1.2f, 2.41f], BonusScore = 10, RespawnTime = 15f },
    ];

    private static readonly List<VlTrapObjectData> s_traps =
    [
        new() { TemplateType = eTemplateType.Train04, SpawnLocatoin = [12f, 0f, 0.41f] },
        new() { TemplateType = eTemplateType.Trap01, SpawnLocatoin = [40.5f, 0f, -1.59f] },
    ];

    private static byte[] Platform(object graph)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, graph);
        return stream.ToArray();
    }

    [Fact]
    public void The_files_are_the_platform_formatters_bytes_and_read_back_equal_both_ways()
    {
        // Has to come before SetLibraryName: registering sets the game's shorter name, so the
        // reverse order would undo the override and the bytes would differ.
        VlDataInfoManager.RegisterSerializedTypes();
        // With the platform's own library names (the game records a shorter one), the bytes are its bytes.
        KSerialization.SetLibraryName(typeof(VlGame).Assembly, null);
        try
        {
            Assert.Equal(Platform(s_pickups), VlStageLayoutFiles.ToBytes(s_pickups));
            Assert.Equal(Platform(s_traps), VlStageLayoutFiles.ToBytes(s_traps));
        }
        finally
        {
            // Runs even when a comparison fails, so that the reads below and later tests get the
            // game's library name again.
            VlDataInfoManager.RegisterSerializedTypes();
        }

        var pickups = VlStageLayoutFiles.Read<VlPickObjectData>(new MemoryStream(VlStageLayoutFiles.ToBytes(s_pickups)));
        // Positions are arrays, which compare by reference, so the elements are compared one by
        // one.
        Assert.Equal(s_pickups.Select(p => (p.SpawnPosition[0], p.SpawnPosition[1], p.SpawnPosition[2], p.BonusScore, p.RespawnTime)),
            pickups.Select(p => (p.SpawnPosition[0], p.SpawnPosition[1], p.SpawnPosition[2], p.BonusScore, p.RespawnTime)));
        var traps = (List<VlTrapObjectData>)new BinaryFormatter().Deserialize(new MemoryStream(VlStageLayoutFiles.ToBytes(s_traps)));
        Assert.Equal(s_traps.Select(t => (t.TemplateType, t.SpawnLocatoin[0], t.SpawnLocatoin[2])), traps.Select(t => (t.TemplateType, t.SpawnLocatoin[0], t.SpawnLocatoin[2])));
    }

    [Fact]
    public void A_file_of_another_kind_is_refused()
    {
        var pickups = VlStageLayoutFiles.ToBytes(s_pickups);

        // A complete, valid pickup file, but asked for as traps: the element type has to be
        // checked.
        Assert.Throws<SerializationException>(() => VlStageLayoutFiles.Read<VlTrapObjectData>(new MemoryStream(pickups)));
        // The first half of the bytes only, so the data ends in the middle of the list.
        Assert.Throws<SerializationException>(() => VlStageLayoutFiles.Read<VlPickObjectData>(new MemoryStream(pickups[..(pickups.Length / 2)])));
    }
}
