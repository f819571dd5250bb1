using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using System.Xml.Serialization;

namespace Kesto;

public static partial class KUtil
{
    private const int SerializableStreamCapacity = 1_048_576;

    /// <summary>
    /// Writes the graph to the file (created or truncated) with <see cref="KSerialization.Serialize(BinaryWriter, object)"/>;
    /// true. Errors reach the caller after the file is released.
    /// </summary>
    public static bool SerializeBinary(string filename, object graph)
    {
        using var file = KFile.OpenBinary(filename, read: false)!;
        KSerialization.Serialize(file.BinaryWriter!, graph);
        file.BinaryWriter!.Flush();
        return true;
    }

    /// <summary>One graph read from the file as <typeparamref name="T"/>; null for a missing file. Another root class throws.</summary>
    public static T? DeserializeBinary<T>(string filename) where T : class
    {
        using var file = KFile.OpenBinary(filename, read: true);
        if (file is null)
            return null;
        return KSerialization.Deserialize<T>(file.BinaryReader!);
    }

    /// <summary>One graph read from the bytes as <typeparamref name="T"/>. Another root class throws.</summary>
    public static T? DeserializeBinary<T>(byte[] bytes) where T : class
    {
        ArgumentNullException.ThrowIfNull(bytes);
        using var stream = new MemoryStream(bytes, writable: false);
        return KSerialization.Deserialize<T>(stream);
    }

    /// <summary>Writes the object's graph to the file through <see cref="KFile.WriteAllBinaryDatas"/>.</summary>
    public static void WriteAllBinaryDataInfos(string filename, object graph) =>
        KFile.WriteAllBinaryDatas(filename, (formatter, stream) => formatter.Serialize(stream, graph));

    /// <summary>One graph read from the file through <see cref="KFile.ReadAllBinaryDatas"/>; a missing file throws.</summary>
    public static object? ReadAllBinaryDataInfos(string filename)
    {
        object? result = null;
        KFile.ReadAllBinaryDatas(filename, (formatter, stream) => result = formatter.Deserialize(stream));
        return result;
    }

    /// <summary>
    /// Hands a memory stream of capacity 1,048,576 bytes to the callback and returns the stream's whole
    /// buffer: its length is the capacity, and bytes past those written are zero.
    /// </summary>
    public static byte[] MakeSerializableStream(Action<MemoryStream> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        using var stream = new MemoryStream(SerializableStreamCapacity);
        write(stream);
        return stream.GetBuffer();
    }

    /// <summary>Hands the callback a memory stream over the bytes.</summary>
    public static void MakeDeserializableStream(byte[] bytes, Action<MemoryStream> read)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentNullException.ThrowIfNull(read);
        using var stream = new MemoryStream(bytes, writable: false);
        read(stream);
    }

    /// <summary>As <see cref="MakeSerializableStream"/> with a binary writer over the stream, closed after the callback.</summary>
    public static byte[] MakeSerializableWriter(Action<BinaryWriter> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        using var stream = new MemoryStream(SerializableStreamCapacity);
        using (var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            write(writer);
        }
        return stream.GetBuffer();
    }

    /// <summary>Hands the callback a binary reader over the bytes, closed after it.</summary>
    public static void MakeDeserializableReader(byte[] bytes, Action<BinaryReader> read)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentNullException.ThrowIfNull(read);
        using var stream = new MemoryStream(bytes, writable: false);
        using var reader = new BinaryReader(stream);
        read(reader);
    }

    /// <summary>Writes the graph with the platform's XML object serializer for its actual class (UTF-8, created or overwritten).</summary>
    public static void SerializeXML(string filename, object graph)
    {
        ArgumentNullException.ThrowIfNull(graph);
        using var stream = new FileStream(filename, FileMode.Create, FileAccess.Write, FileShare.None);
        using var writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false));
        new XmlSerializer(graph.GetType()).Serialize(writer, graph);
    }

    /// <summary>Reads the file with the platform's XML object serializer for <typeparamref name="T"/>.</summary>
    public static T? DeserializeXML<T>(string filename)
    {
        using var stream = new FileStream(filename, FileMode.Open, FileAccess.Read, FileShare.Read);
        var settings = new System.Xml.XmlReaderSettings { DtdProcessing = System.Xml.DtdProcessing.Prohibit, XmlResolver = null };
        using var reader = System.Xml.XmlReader.Create(stream, settings);
        return (T?)new XmlSerializer(typeof(T)).Deserialize(reader);
    }

    /// <summary>Writes the whole file as UTF-8 without a byte-order mark (created or overwritten).</summary>
    public static void WriteAllText(string filename, string? text) => KFile.WriteAllText(filename, text);

    /// <summary>Reads the whole file (encoding from a byte-order mark, else UTF-8).</summary>
    public static string ReadAllText(string filename) => KFile.ReadAllText(filename);

    private static readonly JsonSerializerOptions s_jsonOptions = new()
    {
        IncludeFields = true,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
    };

    /// <summary>
    /// The object's JSON text: public fields and fields marked with <see cref="JsonIncludeAttribute"/>,
    /// by name (properties only when marked). Dictionaries and lists map to objects and arrays.
    /// </summary>
    public static string ToJson(object? value) =>
        value is null ? "null" : JsonSerializer.Serialize(value, value.GetType(), s_jsonOptions);

    /// <summary>An object of <paramref name="type"/> from JSON text, filled as <see cref="ToJson"/> writes it.</summary>
    public static object? FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        return JsonSerializer.Deserialize(json, type, s_jsonOptions);
    }

    /// <summary>A <typeparamref name="T"/> from JSON text, filled as <see cref="ToJson"/> writes it.</summary>
    public static T? FromJson<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return JsonSerializer.Deserialize<T>(json, s_jsonOptions);
    }

    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
            return;
        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            var provider = info.Properties[i].AttributeProvider;
            if (provider is PropertyInfo property && !property.IsDefined(typeof(JsonIncludeAttribute), true))
                info.Properties.RemoveAt(i);
        }
    }
}
