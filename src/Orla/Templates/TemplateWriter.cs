using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Orla;

/// <summary>
/// Writes a hierarchy as a "*.template.json" file that <see cref="TemplateReader"/> reads back to an equal
/// template (for content tools that build templates in code). Every component field the reader can set is
/// written: values, arrays and lists, maps with text keys, meshes by their primitive, classes and structs of our own
/// by their fields (auto-properties with a public setter under the property's name), references inside the hierarchy
/// as ids, and assets loaded from <see cref="ResourceStore"/> as resource paths. A reference the format cannot
/// express (an object outside the hierarchy, an asset made in code) is written as null and named in
/// <see cref="Write(SceneObject, ICollection{string}?, bool)"/>'s list of omissions. Fields the reader cannot set (other
/// maps, sets and the platform's other classes of the System namespaces, which hold run-time state) are left out.
/// </summary>
public static class TemplateWriter
{
    private static readonly JsonWriterOptions s_options = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly JsonWriterOptions s_compact = new() { Indented = false, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The template text for <paramref name="root"/> and its descendants.</summary>
    /// <param name="root">A template or a loaded object.</param>
    /// <param name="omissions">Receives a line for each reference written as null.</param>
    /// <param name="indented">
    /// True for the readable form, one member per line, for templates people edit by hand; false for the compact form
    /// on one line (a generated file is a fraction of the size and diffs by content, not by layout).
    /// </param>
    public static string Write(SceneObject root, ICollection<string>? omissions = null, bool indented = true)
    {
        ArgumentNullException.ThrowIfNull(root);
        var ids = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        AssignIds(root, ids);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, indented ? s_options : s_compact))
        {
            w.WriteStartObject();
            w.WriteString("format", TemplateReader.FormatName);
            w.WriteNumber("version", TemplateReader.FormatVersion);
            w.WritePropertyName("root");
            WriteObject(w, root, ids, omissions, "$.root");
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Writes the template to a file (UTF-8, no byte-order mark).</summary>
    public static void WriteFile(SceneObject root, string path, ICollection<string>? omissions = null) =>
        File.WriteAllText(path, Write(root, omissions), new UTF8Encoding(false));

    private static void AssignIds(SceneObject obj, Dictionary<object, string> ids)
    {
        ids[obj] = "o" + ids.Count;
        ids[obj.Transform] = ids[obj];
        foreach (var c in obj._components)
        {
            ids[c] = "c" + ids.Count;
        }

        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            AssignIds(obj.Transform.GetChild(i).SceneObject, ids);
        }
    }

    private static void WriteObject(Utf8JsonWriter w, SceneObject obj, Dictionary<object, string> ids, ICollection<string>? omissions, string place)
    {
        var t = obj.Transform;
        w.WriteStartObject();
        w.WriteString("id", ids[obj]);
        w.WriteString("name", obj.Name);
        if (!obj.ActiveSelf)
        {
            w.WriteBoolean("active", false);
        }

        if (obj.Layer != 0)
        {
            w.WriteNumber("layer", obj.Layer);
        }

        if (obj.Tag.Length > 0)
        {
            w.WriteString("tag", obj.Tag);
        }

        if (t.LocalPosition != Vector3.Zero)
        {
            w.WritePropertyName("position");
            WriteFloats(w, t.LocalPosition.X, t.LocalPosition.Y, t.LocalPosition.Z);
        }

        if (t.LocalRotation != Quaternion.Identity)
        {
            w.WritePropertyName("rotation");
            WriteFloats(w, t.LocalRotation.X, t.LocalRotation.Y, t.LocalRotation.Z, t.LocalRotation.W);
        }

        if (t.LocalScale != Vector3.One)
        {
            w.WritePropertyName("scale");
            WriteFloats(w, t.LocalScale.X, t.LocalScale.Y, t.LocalScale.Z);
        }

        var live = obj._components.Where(c => !c.IsDestroyed).ToList();
        if (live.Count > 0)
        {
            w.WriteStartArray("components");
            for (int i = 0; i < live.Count; i++)
            {
                WriteComponent(w, live[i], ids, omissions, $"{place}.components[{i}]");
            }

            w.WriteEndArray();
        }

        if (t.ChildCount > 0)
        {
            w.WriteStartArray("children");
            for (int i = 0; i < t.ChildCount; i++)
            {
                WriteObject(w, t.GetChild(i).SceneObject, ids, omissions, $"{place}.children[{i}]");
            }

            w.WriteEndArray();
        }

        w.WriteEndObject();
    }

    private static void WriteComponent(Utf8JsonWriter w, Component c, Dictionary<object, string> ids, ICollection<string>? omissions, string place)
    {
        w.WriteStartObject();
        w.WriteString("type", ComponentRegistry.FullName(c.GetType()));
        w.WriteString("id", ids[c]);
        if (!c.Enabled)
        {
            w.WriteBoolean("enabled", false);
        }

        w.WriteStartObject("fields");
        foreach (var f in Instantiation.FieldsOf(c.GetType()))
        {
            var name = MemberName(f);
            if (name == null || HoldsDelegates(f.FieldType))
            {
                continue;
            }

            // Maps, sets and the like hold state the component builds at run time; the reader cannot set them, so a
            // copy read from the file starts with what its constructor gives.
            var value = f.GetValue(c);
            if (!TemplateReader.CanRead(f.FieldType, value))
            {
                continue;
            }

            w.WritePropertyName(name);
            WriteValue(w, value, f.FieldType, ids, omissions, place + ".fields." + name);
        }

        w.WriteEndObject();
        w.WriteEndObject();
    }

    // Handlers added in code (a button's click listeners) cannot be written; as nulls they would read back as
    // handlers that fail on every call, so the field is left out and the reader keeps the constructor's empty list.
    private static bool HoldsDelegates(Type type)
    {
        var element = type.IsArray ? type.GetElementType()
            : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
            : null;
        return element != null && typeof(Delegate).IsAssignableFrom(element);
    }

    // Auto-property backing fields are written under the property's name when it has a public setter.
    private static string? MemberName(FieldInfo f)
    {
        if (!f.Name.StartsWith('<'))
        {
            return f.Name;
        }

        int end = f.Name.IndexOf('>');
        var propName = f.Name[1..end];
        var prop = f.DeclaringType!.GetProperty(propName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        return prop is { SetMethod.IsPublic: true } ? propName : null;
    }

    private static void WriteValue(Utf8JsonWriter w, object? value, Type declared, Dictionary<object, string> ids, ICollection<string>? omissions, string place)
    {
        switch (value)
        {
            case null:
                w.WriteNullValue();
                return;
            case string s:
                w.WriteStringValue(s);
                return;
            case bool b:
                w.WriteBooleanValue(b);
                return;
            case Enum e:
                w.WriteStringValue(e.ToString());
                return;
            case float f:
                w.WriteNumberValue(f);
                return;
            case double d:
                w.WriteNumberValue(d);
                return;
            case decimal m:
                w.WriteNumberValue(m);
                return;
            case Vector2 v2:
                WriteFloats(w, v2.X, v2.Y);
                return;
            case Vector3 v3:
                WriteFloats(w, v3.X, v3.Y, v3.Z);
                return;
            case Vector4 v4:
                WriteFloats(w, v4.X, v4.Y, v4.Z, v4.W);
                return;
            case Quaternion q:
                WriteFloats(w, q.X, q.Y, q.Z, q.W);
                return;
            case Color col:
                WriteFloats(w, col.R, col.G, col.B, col.A);
                return;
            case Rendering.Mesh mesh:
                w.WriteStringValue(mesh.Shape.ToString());
                return;
            case SceneObject or Transform or Component:
                if (ids.TryGetValue(value, out var id))
                {
                    w.WriteStartObject();
                    w.WriteString("ref", id);
                    w.WriteEndObject();
                    return;
                }

                if (value is SceneObject { IsTemplate: true } && ResourceStore.PathOf(value) is { } templatePath)
                {
                    WriteResource(w, templatePath);
                    return;
                }

                omissions?.Add(place + ": a reference outside the template");
                w.WriteNullValue();
                return;
            case TextAsset or AudioClip or Texture:
                if (ResourceStore.PathOf(value) is { } path)
                {
                    WriteResource(w, path);
                    return;
                }

                omissions?.Add(place + ": an asset not loaded from the resource store");
                w.WriteNullValue();
                return;
        }

        if (Animation.AnimationTemplateValues.TryWrite(w, value))
        {
            return;
        }

        var type = value.GetType();
        if (value is char character)
        {
            w.WriteStringValue(character.ToString());
            return;
        }

        if (type.IsPrimitive)
        {
            w.WriteRawValue(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)!);
            return;
        }

        if (value is IList list && (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))))
        {
            var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            w.WriteStartArray();
            for (int i = 0; i < list.Count; i++)
            {
                WriteValue(w, list[i], elementType, ids, omissions, $"{place}[{i}]");
            }

            w.WriteEndArray();
            return;
        }

        if (typeof(Delegate).IsAssignableFrom(type))
        {
            w.WriteNullValue();
            return;
        }

        if (value is IDictionary map && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var valueType = type.GetGenericArguments()[1];
            w.WriteStartObject();
            foreach (DictionaryEntry entry in map)
            {
                var key = (string)entry.Key;
                w.WritePropertyName(key);
                WriteValue(w, entry.Value, valueType, ids, omissions, place + "." + key);
            }

            w.WriteEndObject();
            return;
        }

        w.WriteStartObject();
        for (var cur = type; cur != null && cur != typeof(object) && cur != typeof(ValueType); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var name = MemberName(f);
                var member = f.GetValue(value);
                if (name == null || typeof(Delegate).IsAssignableFrom(f.FieldType) || f.IsDefined(typeof(DoNotCopyAttribute))
                    || !TemplateReader.CanRead(f.FieldType, member))
                {
                    continue;
                }

                w.WritePropertyName(name);
                WriteValue(w, member, f.FieldType, ids, omissions, place + "." + name);
            }
        }

        w.WriteEndObject();
    }

    private static void WriteResource(Utf8JsonWriter w, string path)
    {
        w.WriteStartObject();
        w.WriteString("resource", path);
        w.WriteEndObject();
    }

    /// <summary>A number as the writer writes it: the shortest text that reads back as the same float.</summary>
    internal static string Number(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // On one line ("[0, 1.5, 0]"), so that a file of many positions and colours stays readable.
    private static void WriteFloats(Utf8JsonWriter w, params float[] values)
    {
        var text = new StringBuilder("[");
        for (int i = 0; i < values.Length; i++)
        {
            if (i > 0)
            {
                text.Append(", ");
            }

            text.Append(Number(values[i]));
        }

        w.WriteRawValue(text.Append(']').ToString());
    }
}
