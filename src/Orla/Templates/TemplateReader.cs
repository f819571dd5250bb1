/*
 * Turns template JSON into a hierarchy of scene objects and components by reflection, and decides
 * which field types the format can carry. Read parses the bytes and hands the root element to a
 * Builder that serves that one read. The Builder works in two passes: ReadObject and ReadComponent
 * create the hierarchy, register ids and queue each "fields" element, then ApplyFields sets the
 * queued values, so a reference may point at something further down the file. ConvertValue does
 * the conversion and calls itself for elements and nested members. TemplateWriter asks CanRead
 * before it writes a field, so CanReadType and ConvertValue have to accept the same types.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Orla;

/// <summary>
/// Reads scene-object templates from "*.template.json" files (the format is described in docs/template-format.md).
/// The result is a template object (never active, no hooks) to pass to <see cref="SceneObject.Instantiate(SceneObject, Transform?)"/>.
/// Any problem throws <see cref="TemplateFormatException"/> naming the file and the place; nothing half-built is left behind.
/// </summary>
public static class TemplateReader
{
    /// <summary>The value of the "format" member every template file starts with.</summary>
    public const string FormatName = "orla.template";

    /// <summary>The version this reader understands.</summary>
    public const int FormatVersion = 1;

    /// <summary>
    /// Names of the templates this thread is in the middle of reading. It is per thread so that two
    /// threads reading the same file are not taken for a cycle, and it is created inside Read
    /// because an initialiser on a thread-static field runs for one thread only.
    /// </summary>
    [ThreadStatic] private static HashSet<string>? t_reading;

    /// <summary>Parses a template file's bytes; <paramref name="fileName"/> names it in errors.</summary>
    /// <exception cref="TemplateFormatException">The bytes are not a valid template.</exception>
    public static SceneObject Read(byte[] json, string fileName)
    {
        ArgumentNullException.ThrowIfNull(json);
        // The name is both the key of the cycle check and the start of every error text, so it
        // must not be null.
        fileName ??= "template";
        var reading = t_reading ??= new HashSet<string>(StringComparer.Ordinal);
        // Add returns false when a read of the same name is still running further up this thread's
        // stack, which happens when a "resource" value leads back to the file being read. Names
        // are compared exactly, including case. The throw stands before the try, so the entry of
        // the outer read stays in the set.
        if (!reading.Add(fileName))
        {
            throw new TemplateFormatException(fileName, "$", "the template refers to itself through a resource");
        }

        try
        {
            JsonDocument doc;
            try
            {
                doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            }
            catch (JsonException e)
            {
                throw new TemplateFormatException(fileName, $"line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}", "not valid JSON: " + FirstSentence(e.Message), e);
            }

            // The elements queued by the Builder are views into this document, so Build has to
            // finish with them before the document is disposed.
            using (doc)
            {
                return new Builder(fileName).Build(doc.RootElement);
            }
        }
        finally
        {
            // Runs on failure too; a name left behind would make the next read of that file on
            // this thread look like a cycle.
            reading.Remove(fileName);
        }
    }

    /// <summary>Parses a template text.</summary>
    public static SceneObject Read(string json, string fileName) => Read(System.Text.Encoding.UTF8.GetBytes(json ?? string.Empty), fileName);

    /// <summary>Reads a template file from disk.</summary>
    public static SceneObject ReadFile(string path) => Read(File.ReadAllBytes(path), path);

    /// <summary>
    /// Whether a field declared as <paramref name="declared"/> and holding <paramref name="value"/> can be read back
    /// from a template: values of the format's forms, arrays and lists of them, maps with text keys, references to
    /// objects and components, and classes and structs of our own by their fields. Other maps, sets, queues, text
    /// builders and the platform's other classes and structs of the System namespaces cannot (their inner fields are
    /// no content). A field of an interface,
    /// an abstract class or <see cref="object"/> is read only as a reference, so it can be read when it holds none or
    /// a scene object, a transform or a component. <see cref="TemplateWriter"/> leaves every other field out.
    /// </summary>
    internal static bool CanRead(Type declared, object? value)
    {
        var type = Nullable.GetUnderlyingType(declared) ?? declared;
        // For these types the declaration says too little, so the value held decides: an object
        // field holding null or a component passes, one holding a boxed 5 does not.
        if (IsReferenceOnly(type))
        {
            return value is null or SceneObject or Transform or Component;
        }

        return CanReadType(type);
    }

    /// <summary>
    /// The answer depends on the type alone, so it is computed once and kept. The test that depends
    /// on a value stays outside, in CanRead.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> s_readable = new();

    /// <summary>
    /// Abstract component classes are left out because a field of such a type is a normal component
    /// reference. Delegate types are left out so that they go on to CanReadType, which refuses
    /// them.
    /// </summary>
    private static bool IsReferenceOnly(Type type) =>
        type.IsInterface || type == typeof(object) || (type.IsAbstract && !typeof(Component).IsAssignableFrom(type) && !typeof(Delegate).IsAssignableFrom(type));

    /// <summary>
    /// Looks through containers by calling itself on the element type: Dictionary&lt;string,
    /// List&lt;int[]&gt;&gt; leads to List&lt;int[]&gt;, int[] and int, and is readable, while
    /// Dictionary&lt;int, string&gt; fails on its key. Each step goes to a type nested inside the
    /// last, so the recursion ends.
    /// </summary>
    private static bool CanReadType(Type type) => s_readable.GetOrAdd(type, static t =>
    {
        // CanRead unwraps only the outermost type; this covers nullable elements, as in
        // List<int?>.
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (IsReferenceOnly(t))
        {
            return true;
        }

        // Maps, like the lists below, must be tested before the namespace rule at the end, which
        // would refuse them as System types. The key must be a string because it becomes a JSON
        // member name.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var arguments = t.GetGenericArguments();
            return arguments[0] == typeof(string) && CanReadType(arguments[1]);
        }

        // These types have a form of their own in ConvertValue or are given by "ref" or
        // "resource". Several live in System namespaces, so they too must be accepted before the
        // last rule.
        if (t == typeof(Rendering.Mesh) || Animation.AnimationTemplateValues.Handles(t) || t == typeof(string) || t.IsEnum || t.IsPrimitive || t == typeof(decimal)
            || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color)
            || typeof(SceneObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t))
        {
            return true;
        }

        // ConvertValue builds arrays of one dimension only: int[][] passes because each level has
        // rank 1, int[,] does not.
        if (t.IsArray)
        {
            return t.GetArrayRank() == 1 && CanReadType(t.GetElementType()!);
        }

        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            return CanReadType(t.GetGenericArguments()[0]);
        }

        // A delegate type declared outside System would otherwise pass the namespace rule below.
        if (typeof(Delegate).IsAssignableFrom(t) || t.IsPointer || t.IsByRef)
        {
            return false;
        }

        // What is left is judged by namespace. The dot in the prefix keeps a namespace that merely
        // begins with the same letters, such as "Systematic", from being refused. The fields of an
        // accepted class are not examined here; the writer asks CanRead again for each of them as
        // it descends.
        return t.Namespace is not { } ns || !(ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal));
    });

    /// <summary>
    /// Drops the tail that starts at " Path:", since the error already carries the position in its
    /// own form. A message without that tail is returned whole.
    /// </summary>
    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    /// <summary>
    /// Holds the state of a single read. Ids and queued fields belong to one template, so an
    /// instance must not be used for a second one.
    /// </summary>
    private sealed class Builder
    {
        private readonly string _file;
        /// <summary>
        /// Maps an id to the SceneObject or Component that declared it. No other kind of object may
        /// be added, because ResolveReference casts whatever is not a SceneObject to Component.
        /// </summary>
        private readonly Dictionary<string, object> _ids = new(StringComparer.Ordinal);
        /// <summary>
        /// The "fields" elements in file order, each with its component and its place for errors.
        /// ReadComponent fills the list and Build empties nothing from it, only walks it once the
        /// hierarchy is complete.
        /// </summary>
        private readonly List<(Component Component, JsonElement Fields, string Place)> _pending = new();

        public Builder(string file) => _file = file;

        /// <summary>
        /// Checks the header, builds the hierarchy, applies the fields and then resolves click
        /// bindings. The order matters: references need every id registered, and bindings are
        /// resolved on objects whose fields are set.
        /// </summary>
        public SceneObject Build(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Error("$", "a template is a JSON object");
            }

            var format = Optional(root, "format", "$");
            if (format is not { ValueKind: JsonValueKind.String } || format.Value.GetString() != FormatName)
            {
                throw Error("$.format", $"expected \"{FormatName}\"");
            }

            // A missing version is accepted and so is a lower one; only a higher number or a value
            // of another kind is refused here.
            if (Optional(root, "version", "$") is { } version && (version.ValueKind != JsonValueKind.Number || version.GetInt32() > FormatVersion))
            {
                throw Error("$.version", $"this engine reads version {FormatVersion} or lower");
            }

            var rootObject = Optional(root, "root", "$") ?? throw Error("$", "missing \"root\"");
            // Stays null until ReadObject returns. A failure inside ReadObject is cleaned up
            // there, so the catch below destroys the root only when a later step fails, and the
            // root is not destroyed twice.
            SceneObject? result = null;
            try
            {
                result = ReadObject(rootObject, null, "$.root");
                // Nothing reached from ApplyFields adds to the list, which would break this
                // enumeration.
                foreach (var (component, fields, place) in _pending)
                {
                    ApplyFields(component, fields, place);
                }

                // A binding that names a missing component or operation is a content fault to report, not a format error.
                UI.ClickBindingResolver.ResolveAll(result, _file);
                return result;
            }
            catch
            {
                if (result != null)
                {
                    SceneObject.DestroyImmediate(result);
                }

                throw;
            }
        }

        /// <summary>
        /// Creates one object with its components, then calls itself for the children. A null
        /// parent marks the root of the template, which is created differently and is the one level
        /// that cleans up.
        /// </summary>
        private SceneObject ReadObject(JsonElement e, Transform? parent, string place)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                throw Error(place, "a scene object is a JSON object");
            }

            // Read ahead of the other members because the object cannot be created without a name,
            // wherever "name" stands in the file.
            var name = RequiredString(e, "name", place);
            var obj = parent == null ? SceneObject.CreateTemplate(name) : SceneObject.Create(name, parent);
            try
            {
                // Walks every member rather than looking up the known ones, so that a misspelt
                // name is reported instead of silently ignored. The three names that only break
                // are handled outside the loop.
                foreach (var member in e.EnumerateObject())
                {
                    var at = place + "." + member.Name;
                    switch (member.Name)
                    {
                        case "name":
                        case "components":
                        case "children":
                            break;
                        case "id":
                            RegisterId(member.Value, obj, at);
                            break;
                        case "active":
                            obj.SetActive(Bool(member.Value, at));
                            break;
                        case "layer":
                            obj.Layer = Int(member.Value, at, 0, 31);
                            break;
                        case "tag":
                            obj.Tag = String(member.Value, at);
                            break;
                        case "position":
                            obj.Transform.LocalPosition = (Vector3)ConvertValue(member.Value, typeof(Vector3), at)!;
                            break;
                        case "rotation":
                            obj.Transform.LocalRotation = (Quaternion)ConvertValue(member.Value, typeof(Quaternion), at)!;
                            break;
                        case "scale":
                            // One number means a uniform scale: 2 becomes (2, 2, 2). Otherwise an
                            // array of three numbers is expected.
                            obj.Transform.LocalScale = member.Value.ValueKind == JsonValueKind.Number
                                ? new Vector3(Float(member.Value, at))
                                : (Vector3)ConvertValue(member.Value, typeof(Vector3), at)!;
                            break;
                        default:
                            throw Error(at, $"unknown member \"{member.Name}\" of a scene object");
                    }
                }

                // Read after the loop, so an object's own members are set before components are
                // attached, whatever their order in the file.
                if (Optional(e, "components", place) is { } components)
                {
                    ExpectArray(components, place + ".components");
                    int i = 0;
                    foreach (var c in components.EnumerateArray())
                    {
                        ReadComponent(c, obj, $"{place}.components[{i++}]");
                    }
                }

                if (Optional(e, "children", place) is { } children)
                {
                    ExpectArray(children, place + ".children");
                    int i = 0;
                    foreach (var child in children.EnumerateArray())
                    {
                        ReadObject(child, obj.Transform, $"{place}.children[{i++}]");
                    }
                }
            }
            catch when (parent == null)
            {
                // Only the root level gets here, because the filter lets exceptions from children
                // pass through. Children are created under their parent, so the half-built
                // hierarchy hangs from this one object.
                SceneObject.DestroyImmediate(obj);
                throw;
            }

            return obj;
        }

        /// <summary>
        /// Creates and attaches a component but leaves its field values for the second pass. An id
        /// inside those values may belong to an object that has not been created yet.
        /// </summary>
        private void ReadComponent(JsonElement e, SceneObject obj, string place)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                throw Error(place, "a component is a JSON object");
            }

            var typeName = RequiredString(e, "type", place);
            var type = ComponentRegistry.Resolve(typeName, out var problem) ?? throw Error(place + ".type", problem!);
            Component component;
            try
            {
                // An ArgumentException from here means the type cannot be created, so it is
                // reported at the component's "type" member.
                component = SceneObject.CreateDetached(type);
            }
            catch (ArgumentException ex)
            {
                throw Error(place + ".type", ex.Message);
            }

            // Must come before the component is attached, or the search would find the new body
            // itself.
            if (component is RigidBody && obj.GetComponent<RigidBody>() != null)
            {
                throw Error(place, "a scene object has one RigidBody at most");
            }

            obj.AttachComponent(component);
            foreach (var member in e.EnumerateObject())
            {
                var at = place + "." + member.Name;
                switch (member.Name)
                {
                    case "type":
                        break;
                    case "id":
                        RegisterId(member.Value, component, at);
                        break;
                    case "enabled":
                        component._enabled = Bool(member.Value, at);
                        break;
                    case "fields":
                        if (member.Value.ValueKind != JsonValueKind.Object)
                        {
                            throw Error(at, "expected an object of field values");
                        }

                        // Only queued here; Build applies it after the last object and component
                        // have been created.
                        _pending.Add((component, member.Value, at));
                        break;
                    default:
                        throw Error(at, $"unknown member \"{member.Name}\" of a component");
                }
            }
        }

        /// <summary>
        /// For each member, FindMember supplies the type and the setter and ConvertValue makes a
        /// value of that type. A name given twice is set twice, so the later value stays.
        /// </summary>
        private void ApplyFields(Component component, JsonElement fields, string place)
        {
            foreach (var member in fields.EnumerateObject())
            {
                var at = place + "." + member.Name;
                var (type, set) = FindMember(component.GetType(), member.Name, at);
                object? value = ConvertValue(member.Value, type, at);
                // Reflection wraps an exception thrown by a property setter. Unwrapping it puts
                // the setter's own message into the error, with the place in the file.
                try
                {
                    set(component, value);
                }
                catch (TargetInvocationException ex) when (ex.InnerException != null)
                {
                    throw Error(at, "the value was refused: " + ex.InnerException.Message);
                }
            }

            // Comes after the loop because the check is about the finished component, not about a
            // single field.
            Animation.AnimationTemplateValues.CheckTargets(component, _file, place);
        }

        /// <summary>
        /// Searches from the component's own class up to its bases, one level at a time, so that
        /// private fields of base classes are found and a derived member wins over a base member of
        /// the same name. Within a level a field comes before a property. The first match decides:
        /// if it may not be set, the search does not go on to a base class.
        /// </summary>
        private (Type Type, Action<object, object?> Set) FindMember(Type owner, string name, string place)
        {
            for (var t = owner; t != null && t != typeof(object); t = t.BaseType)
            {
                var field = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                if (field != null)
                {
                    // Refuses what Component itself declares, which has its own JSON members such
                    // as "enabled", as well as fields marked as not copied and delegates.
                    if (t == typeof(Component) || field.IsDefined(typeof(DoNotCopyAttribute)) || typeof(Delegate).IsAssignableFrom(field.FieldType))
                    {
                        throw Error(place, $"the field \"{name}\" cannot be set from a template");
                    }

                    return (field.FieldType, field.SetValue);
                }

                var prop = t.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
                if (prop != null && prop.GetIndexParameters().Length == 0)
                {
                    // A property needs a public setter, while a field may be private. This agrees
                    // with the writer, which names an auto-property's value after the property
                    // only if its setter is public.
                    if (t == typeof(Component) || prop.SetMethod is not { IsPublic: true })
                    {
                        throw Error(place, $"the property \"{name}\" cannot be set from a template");
                    }

                    return (prop.PropertyType, prop.SetValue);
                }
            }

            throw Error(place, $"{owner.Name} has no field or settable property \"{name}\"");
        }

        /// <summary>
        /// Converts one JSON value to the requested type, recursing for elements and members with a
        /// longer place each time. The order of the tests matters: null first, then types with
        /// their own reader, then "ref" and "resource", then the concrete types, and classes read
        /// by their members last.
        /// </summary>
        private object? ConvertValue(JsonElement e, Type type, string place)
        {
            var underlying = Nullable.GetUnderlyingType(type);
            // Null suits reference types and nullable structs: it gives null for an int? and an
            // error for an int.
            if (e.ValueKind == JsonValueKind.Null)
            {
                if (type.IsValueType && underlying == null)
                {
                    throw Error(place, $"null is not a {type.Name}");
                }

                return null;
            }

            if (underlying != null)
            {
                type = underlying;
            }

            // Stands before the "ref" and "resource" tests, so these types interpret the whole
            // element themselves.
            if (Animation.AnimationTemplateValues.Handles(type))
            {
                return Animation.AnimationTemplateValues.Read(e, type, _file, place);
            }

            // An object with a "ref" or "resource" member is a reference whatever the requested
            // type, which reserves both names in nested objects and maps. With both present, "ref"
            // wins.
            if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("ref", out var refId))
            {
                return ResolveReference(refId, type, place);
            }

            if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("resource", out var resource))
            {
                var path = String(resource, place + ".resource");
                // Loading may start another template read on this thread, with a Builder of its
                // own; t_reading stops it if it comes back to this file.
                var asset = ResourceStore.Load(path, type);
                if (asset == null)
                {
                    throw Error(place, $"resource \"{path}\" ({type.Name}) not found or unreadable");
                }

                return asset;
            }

            if (type == typeof(string))
            {
                return String(e, place);
            }

            if (type == typeof(Rendering.Mesh))
            {
                // The primitive is given by name, the same name the writer takes from the mesh's
                // Shape.
                return Rendering.Mesh.Of((Rendering.PrimitiveShape)Enum(e, typeof(Rendering.PrimitiveShape), place));
            }

            if (type == typeof(bool))
            {
                return Bool(e, place);
            }

            if (type == typeof(char))
            {
                var text = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
                // Length counts UTF-16 units, so a symbol that needs two of them, as many emoji
                // do, is refused.
                if (text is not { Length: 1 })
                {
                    throw Error(place, "expected a text of one character");
                }

                return text[0];
            }

            if (type.IsEnum)
            {
                return Enum(e, type, place);
            }

            if (type == typeof(float))
            {
                return Float(e, place);
            }

            if (type == typeof(double))
            {
                return Number(e, place);
            }

            // bool, char, float and double have been handled above, which leaves the integer types
            // and decimal.
            if (type.IsPrimitive || type == typeof(decimal))
            {
                if (e.ValueKind != JsonValueKind.Number)
                {
                    throw Error(place, $"expected a number ({type.Name})");
                }

                try
                {
                    // Going through decimal keeps large integers exact: 9007199254740993 reaches a
                    // long unchanged, where a double would lose the last digit. A fraction is
                    // rounded to the nearest integer, halves to the even one, so 2.5 gives 2 for
                    // an int. A value such as 300 for a byte overflows and is reported below.
                    return System.Convert.ChangeType(e.GetDecimal(), type, CultureInfo.InvariantCulture);
                }
                catch (Exception ex) when (ex is OverflowException or FormatException or InvalidCastException)
                {
                    throw Error(place, $"{e.GetRawText()} does not fit a {type.Name}");
                }
            }

            if (type == typeof(Vector2))
            {
                var v = Floats(e, place, 2, 2);
                return new Vector2(v[0], v[1]);
            }

            if (type == typeof(Vector3))
            {
                var v = Floats(e, place, 3, 3);
                return new Vector3(v[0], v[1], v[2]);
            }

            if (type == typeof(Vector4))
            {
                var v = Floats(e, place, 4, 4);
                return new Vector4(v[0], v[1], v[2], v[3]);
            }

            if (type == typeof(Quaternion))
            {
                // Three numbers are Euler angles for OrlaMath.Euler, four are the quaternion's x,
                // y, z and w.
                var v = Floats(e, place, 3, 4);
                if (v.Length == 3)
                {
                    return OrlaMath.Euler(v[0], v[1], v[2]);
                }

                // A rotation the writer wrote is already of unit length; normalising it again would change its last
                // digits, so a template read and written again would not be the same text.
                var q = new Quaternion(v[0], v[1], v[2], v[3]);
                // The test uses the squared length: [0, 0, 0, 2] has 4 and is normalised to [0, 0,
                // 0, 1], while a written unit rotation differs from 1 by rounding only and is kept
                // as it is.
                return MathF.Abs(q.LengthSquared() - 1f) < 1e-5f ? q : Quaternion.Normalize(q);
            }

            if (type == typeof(Color))
            {
                return ColorValue(e, place);
            }

            if (type.IsArray && type.GetArrayRank() == 1)
            {
                var elementType = type.GetElementType()!;
                ExpectArray(e, place);
                var array = Array.CreateInstance(elementType, e.GetArrayLength());
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    array.SetValue(ConvertValue(item, elementType, $"{place}[{i}]"), i);
                    i++;
                }

                return array;
            }

            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
            {
                if (e.ValueKind != JsonValueKind.Object)
                {
                    throw Error(place, "expected an object of named values");
                }

                var valueType = type.GetGenericArguments()[1];
                // Keys are compared exactly, so "Door" and "door" are two entries.
                var dictionary = (IDictionary)Activator.CreateInstance(type, StringComparer.Ordinal)!;
                foreach (var member in e.EnumerateObject())
                {
                    // Assigns through the indexer, so a repeated name overwrites instead of
                    // throwing: {"a": 1, "a": 2} gives 2.
                    dictionary[member.Name] = ConvertValue(member.Value, valueType, place + "." + member.Name);
                }

                return dictionary;
            }

            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var elementType = type.GetGenericArguments()[0];
                ExpectArray(e, place);
                var list = (IList)Activator.CreateInstance(type)!;
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    list.Add(ConvertValue(item, elementType, $"{place}[{i++}]"));
                }

                return list;
            }

            // Anything given by "ref" or "resource" has returned by now. Without this stop, an
            // object value would reach NestedObject, which would create a component or scene
            // object belonging to no hierarchy.
            if (typeof(SceneObject).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type))
            {
                throw Error(place, $"a {type.Name} is given as {{\"ref\": \"id\"}} or {{\"resource\": \"path\"}}");
            }

            if (e.ValueKind == JsonValueKind.Object && !type.IsAbstract && !type.IsInterface && !typeof(Delegate).IsAssignableFrom(type))
            {
                return NestedObject(e, type, place);
            }

            throw Error(place, $"cannot read a {type.Name} from {e.ValueKind.ToString().ToLowerInvariant()}");
        }

        /// <summary>
        /// Builds a class or struct from its named members. Members the JSON leaves out keep what
        /// the creation step gave them.
        /// </summary>
        private object NestedObject(JsonElement e, Type type, string place)
        {
            // With a public parameterless constructor, the class's own defaults apply to members
            // the JSON does not name. Without one, no constructor or field initialiser runs, so
            // those members start as zero or null.
            var instance = type.GetConstructor(Type.EmptyTypes) != null || type.IsValueType
                ? Activator.CreateInstance(type)!
                : RuntimeHelpers.GetUninitializedObject(type);
            foreach (var member in e.EnumerateObject())
            {
                var at = place + "." + member.Name;
                var field = FindNestedField(type, member.Name);
                if (field != null)
                {
                    // For a struct, instance is a box. Reflection changes the value inside that
                    // box, and the same box is returned, so the changes are kept.
                    field.SetValue(instance, ConvertValue(member.Value, field.FieldType, at));
                    continue;
                }

                var prop = type.GetProperty(member.Name, BindingFlags.Instance | BindingFlags.Public);
                if (prop is { SetMethod.IsPublic: true } && prop.GetIndexParameters().Length == 0)
                {
                    prop.SetValue(instance, ConvertValue(member.Value, prop.PropertyType, at));
                    continue;
                }

                throw Error(at, $"{type.Name} has no field or settable property \"{member.Name}\"");
            }

            return instance;
        }

        /// <summary>
        /// Asks each level separately because a lookup on the derived type alone does not return
        /// private fields of its bases.
        /// </summary>
        private static FieldInfo? FindNestedField(Type type, string name)
        {
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                if (f != null)
                {
                    return f;
                }
            }

            return null;
        }

        /// <summary>
        /// The requested type decides what an id yields. If "c1" names a component, a SceneObject
        /// field gets its owner, a Transform field the owner's transform, and a field of a matching
        /// type the component itself.
        /// </summary>
        private object? ResolveReference(JsonElement refId, Type type, string place)
        {
            if (refId.ValueKind == JsonValueKind.Null)
            {
                return null;
            }

            var id = String(refId, place + ".ref");
            // Every id is registered before fields are applied, so a miss here means that the
            // template does not declare it, not that it comes later.
            if (!_ids.TryGetValue(id, out var target))
            {
                throw Error(place + ".ref", $"no object or component with id \"{id}\" in this template");
            }

            var obj = target as SceneObject ?? ((Component)target).SceneObject;
            if (type == typeof(SceneObject))
            {
                return obj;
            }

            if (type == typeof(Transform))
            {
                return obj.Transform;
            }

            // Accepts base classes and interfaces too, since the test is on the component instance
            // and not on its exact type.
            if (target is Component c && type.IsInstanceOfType(c))
            {
                return c;
            }

            // The id of a scene object can stand for one of its components: a field of a component
            // type or an interface gets what GetComponent finds for that type. To choose between
            // several that match, a template gives the component's own id.
            if (target is SceneObject && (typeof(Component).IsAssignableFrom(type) || type.IsInterface))
            {
                var found = obj.GetComponent(type);
                if (found != null)
                {
                    return found;
                }

                throw Error(place + ".ref", $"\"{id}\" has no {type.Name}");
            }

            throw Error(place + ".ref", $"\"{id}\" is not a {type.Name}");
        }

        /// <summary>
        /// Objects and components share one set of ids, so a component cannot reuse an object's id.
        /// Comparison is by exact case.
        /// </summary>
        private void RegisterId(JsonElement value, object target, string place)
        {
            var id = String(value, place);
            if (id.Length == 0)
            {
                throw Error(place, "an id is not empty");
            }

            if (!_ids.TryAdd(id, target))
            {
                throw Error(place, $"the id \"{id}\" is used twice");
            }
        }

        private Color ColorValue(JsonElement e, string place)
        {
            if (e.ValueKind == JsonValueKind.String)
            {
                if (Color.TryParseHex(e.GetString(), out var parsed))
                {
                    return parsed;
                }

                throw Error(place, "a colour is \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)]");
            }

            var v = Floats(e, place, 3, 4);
            // Three numbers give an opaque colour, with alpha 1.
            return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
        }

        /// <summary>
        /// Takes a number as the enum's underlying value without comparing it to the named ones, or
        /// a text by exact case. System.Enum is spelled out because this method hides the short
        /// name.
        /// </summary>
        private object Enum(JsonElement e, Type type, string place)
        {
            if (e.ValueKind == JsonValueKind.Number)
            {
                return System.Enum.ToObject(type, e.GetInt64());
            }

            // TryParse also accepts digits in a text, so IsDefined is needed to refuse a value
            // without a name. Flags enums are exempt, because a combination such as "A, B" is
            // valid without being a defined value itself.
            if (e.ValueKind == JsonValueKind.String && System.Enum.TryParse(type, e.GetString(), ignoreCase: false, out var value) && value != null
                && (type.IsDefined(typeof(FlagsAttribute)) || System.Enum.IsDefined(type, value)))
            {
                return value;
            }

            throw Error(place, $"expected one of {string.Join(", ", System.Enum.GetNames(type))}");
        }

        /// <summary>
        /// Both limits are inclusive, and the returned length tells the caller which form was
        /// given, as for rotations and colours.
        /// </summary>
        private float[] Floats(JsonElement e, string place, int min, int max)
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < min || e.GetArrayLength() > max)
            {
                throw Error(place, min == max ? $"expected an array of {min} numbers" : $"expected an array of {min} to {max} numbers");
            }

            var result = new float[e.GetArrayLength()];
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                result[i] = Float(item, $"{place}[{i}]");
                i++;
            }

            return result;
        }

        private float Float(JsonElement e, string place)
        {
            double d = Number(e, place);
            // Checked after narrowing, because a number can be finite as a double and infinite as
            // a float: 1e39 is refused here.
            if (!float.IsFinite((float)d))
            {
                throw Error(place, "the number is out of range");
            }

            return (float)d;
        }

        private double Number(JsonElement e, string place) =>
            e.ValueKind == JsonValueKind.Number ? e.GetDouble() : throw Error(place, "expected a number");

        private int Int(JsonElement e, string place, int min, int max)
        {
            // TryGetInt32 fails for fractions such as 2.5 and for numbers beyond the int range, so
            // these get the same message as a value outside min and max.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int v) || v < min || v > max)
            {
                throw Error(place, $"expected a whole number from {min} to {max}");
            }

            return v;
        }

        private bool Bool(JsonElement e, string place) => e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error(place, "expected true or false"),
        };

        private string String(JsonElement e, string place) =>
            e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Error(place, "expected a string");

        /// <summary>
        /// A missing member is reported at the object that lacks it, a member of the wrong kind at
        /// the member itself.
        /// </summary>
        private string RequiredString(JsonElement e, string name, string place)
        {
            var v = Optional(e, name, place) ?? throw Error(place, $"missing \"{name}\"");
            return String(v, place + "." + name);
        }

        private void ExpectArray(JsonElement e, string place)
        {
            if (e.ValueKind != JsonValueKind.Array)
            {
                throw Error(place, "expected an array");
            }
        }

        /// <summary>
        /// Gives null only when the member is absent. A member written as null comes back as an
        /// element of kind Null, so "children": null fails as not being an array. The element must
        /// be a JSON object, which callers check first, because TryGetProperty throws on other
        /// kinds.
        /// </summary>
        private static JsonElement? Optional(JsonElement e, string name, string place) =>
            e.TryGetProperty(name, out var v) ? v : null;

        /// <summary>
        /// Returns the exception instead of throwing it, so that callers can write throw inside ??
        /// and conditional expressions and the compiler sees that the path ends.
        /// </summary>
        private TemplateFormatException Error(string place, string problem) => new(_file, place, problem);
    }
}
