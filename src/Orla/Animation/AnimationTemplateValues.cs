/*
 * Converts animation clips, states and transitions to and from JSON, and warns about names and
 * track targets in a loaded component that lead nowhere. Reading runs through a Reader that knows
 * the file name and passes a growing place string down from clip to track to key, so an error
 * names the exact member. Malformed JSON stops the load with an exception, while unresolved
 * targets are only logged, because players and machines can run without them. The write methods
 * leave out optional members whose absence the reader turns back into the same value, so a default
 * or member name must change on both sides together.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Orla.Animation;

/// <summary>
/// How animation clips, states and transitions are written in template files (the "Animation" section of
/// docs/template-format.md), for <see cref="TemplateReader"/> and <see cref="TemplateWriter"/>; and the check, at
/// load, that every track of a template's animation finds its target.
/// </summary>
internal static class AnimationTemplateValues
{
    /// <summary>True for the types read and written here instead of field by field.</summary>
    public static bool Handles(Type type) =>
        type == typeof(AnimationClip) || type == typeof(AnimationStateInfo) || type == typeof(AnimationTransition);

    /// <summary>Reads a value of a type <see cref="Handles"/> accepts.</summary>
    /// <exception cref="TemplateFormatException">The JSON does not describe one.</exception>
    public static object Read(JsonElement e, Type type, string file, string place)
    {
        // The reader's only state is the file name for error messages, so a new one per call keeps
        // nothing between values.
        var reader = new Reader(file);
        if (type == typeof(AnimationClip))
        {
            return reader.Clip(e, place);
        }

        // Whatever is neither a clip nor a state is read as a transition, so callers must ask
        // Handles first; a type added there needs its own branch here.
        return type == typeof(AnimationStateInfo) ? reader.State(e, place) : reader.Transition(e, place);
    }

    /// <summary>Writes <paramref name="value"/> when it is of a type <see cref="Handles"/> accepts.</summary>
    public static bool TryWrite(Utf8JsonWriter w, object value)
    {
        // Matches the value's runtime type. Nothing has been written when this returns false, so
        // the caller can still write the value its own way. Keep the cases in step with Handles.
        switch (value)
        {
            case AnimationClip clip:
                WriteClip(w, clip);
                return true;
            case AnimationStateInfo state:
                WriteState(w, state);
                return true;
            case AnimationTransition transition:
                WriteTransition(w, transition);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Logs a warning, naming the file, the place and the object, for every track of an animation component that
    /// will not find its target, and every state name a machine refers to that it does not have.
    /// </summary>
    public static void CheckTargets(Component component, string file, string place)
    {
        // A player without a clip has no tracks to check and matches no case, as do components of
        // other types.
        switch (component)
        {
            case AnimationPlayer player when player.Clip != null:
                CheckClip(player.Clip, component, file, place);
                break;
            case AnimationStateMachine machine:
                CheckMachine(machine, file, place);
                break;
        }
    }

    private static void CheckMachine(AnimationStateMachine machine, string file, string place)
    {
        // The names are gathered before anything is checked, because a state may go on to one that
        // is listed after it. Ordinal comparison matches the == with which the machine looks up
        // its states.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (AnimationStateInfo state in machine.States)
        {
            names.Add(state.Name);
        }

        foreach (AnimationStateInfo state in machine.States)
        {
            if (state.Clip != null)
            {
                CheckClip(state.Clip, machine, file, place);
            }

            // Only a warning, because the machine copes: when a non-looping state ends and its
            // next state is not found, it holds at its last frame.
            if (state.NextState != null && !names.Contains(state.NextState))
            {
                Log.Warning($"{file}: {place}: animation state \"{state.Name}\" on \"{machine.SceneObject.Name}\" goes on to \"{state.NextState}\", which is not a state of the machine");
            }
        }

        // A machine without states takes the runner layout on first use, which sets its own
        // default state, so the name is judged only when there are states. Otherwise an unknown
        // default makes the machine start in its first state.
        if (machine.DefaultState != null && names.Count > 0 && !names.Contains(machine.DefaultState))
        {
            Log.Warning($"{file}: {place}: the default animation state \"{machine.DefaultState}\" on \"{machine.SceneObject.Name}\" is not a state of the machine");
        }

        foreach (AnimationTransition transition in machine.Transitions)
        {
            // A null From means any state and is skipped. A transition whose target is missing is
            // passed over when its trigger is set, and the trigger stays set, which is hard to
            // notice in play without this warning.
            foreach (string? name in new[] { transition.From, transition.To })
            {
                if (name != null && !names.Contains(name))
                {
                    Log.Warning($"{file}: {place}: the animation transition on trigger \"{transition.Trigger}\" on \"{machine.SceneObject.Name}\" names \"{name}\", which is not a state of the machine");
                }
            }
        }
    }

    private static void CheckClip(AnimationClip clip, Component owner, string file, string place)
    {
        for (int i = 0; i < clip.Tracks.Count; i++)
        {
            // Problem returns null for a track that finds its target. Paths start at the owner's
            // transform, so the descendants must already exist when this runs. The index in the
            // message equals the track's position in the JSON array, because tracks are kept in
            // the order added.
            if (AnimationBinder.Problem(owner.Transform, clip.Tracks[i]) is { } problem)
            {
                Log.Warning($"{file}: {place}: animation clip \"{clip.Name}\" track {i} ({clip.Tracks[i].Property}) on \"{AnimationBinder.PathOf(owner.Transform)}\": {problem}");
            }
        }
    }

    private static void WriteClip(Utf8JsonWriter w, AnimationClip clip)
    {
        w.WriteStartObject();
        w.WriteString("name", clip.Name);
        w.WriteNumber("length", clip.Length);
        w.WriteBoolean("loop", clip.Loop);
        w.WriteStartArray("tracks");
        foreach (AnimationTrack track in clip.Tracks)
        {
            w.WriteStartObject();
            w.WriteString("path", track.Path);
            w.WriteString("property", track.Property.ToString());
            // Linear is what the reader assumes for a missing member, so only other modes are
            // written.
            if (track.Interpolation != AnimationInterpolation.Linear)
            {
                w.WriteString("interpolation", track.Interpolation.ToString());
            }

            w.WriteStartArray("keys");
            foreach (AnimationKey key in track.Keys)
            {
                w.WriteStartObject();
                w.WriteNumber("time", key.Time);
                var value = new System.Text.StringBuilder();
                AppendKeyValue(value, track.Property, key.Value);
                // The raw value must follow its property name and be one complete JSON value;
                // WriteRawValue checks this by default and throws on malformed text.
                w.WritePropertyName("value");
                w.WriteRawValue(value.ToString());
                // Tests for null, not for Linear: on a Smooth track, a key with its own Linear
                // differs from a key with none, which follows the track. Leaving Linear out here
                // would change the motion after reading back.
                if (key.Interpolation is { } interpolation)
                {
                    w.WriteString("interpolation", interpolation.ToString());
                }

                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    // A vector on one line ("[38, 0, 0]"), as the template writer writes positions and colours.
    private static void AppendKeyValue(System.Text.StringBuilder text, AnimatedProperty property, Vector4 value)
    {
        // The number of components written must match what KeyValue expects for the property: one
        // bare number for opacity, four in an array for colour, three for the rest.
        if (property == AnimatedProperty.Opacity)
        {
            text.Append(TemplateWriter.Number(value.X));
            return;
        }

        text.Append('[').Append(TemplateWriter.Number(value.X)).Append(", ").Append(TemplateWriter.Number(value.Y)).Append(", ").Append(TemplateWriter.Number(value.Z));
        if (property == AnimatedProperty.Color)
        {
            text.Append(", ").Append(TemplateWriter.Number(value.W));
        }

        text.Append(']');
    }

    /// <summary>
    /// Length and loop are written even when there is a clip, because a state may have values that
    /// differ from its clip's, and the reader prefers the state's own.
    /// </summary>
    private static void WriteState(Utf8JsonWriter w, AnimationStateInfo state)
    {
        w.WriteStartObject();
        w.WriteString("name", state.Name);
        w.WriteNumber("length", state.Length);
        w.WriteBoolean("loop", state.Loop);
        if (state.NextState != null)
        {
            w.WriteString("next", state.NextState);
        }

        // A negative or NaN fade also fails this test and is left out, so it reads back as 0; the
        // reader would refuse a negative number.
        if (state.NextStateFade > 0f)
        {
            w.WriteNumber("nextFade", state.NextStateFade);
        }

        if (state.SwingsPerCycle != 1f)
        {
            w.WriteNumber("swingsPerCycle", state.SwingsPerCycle);
        }

        // The clip is written in full inside the state. Two states that share one clip therefore
        // come back with two separate clips of equal content.
        if (state.Clip != null)
        {
            w.WritePropertyName("clip");
            WriteClip(w, state.Clip);
        }

        w.WriteEndObject();
    }

    /// <summary>
    /// A missing "from" stands for any state and a missing "fade" for an immediate switch, which is
    /// how the reader takes them.
    /// </summary>
    private static void WriteTransition(Utf8JsonWriter w, AnimationTransition transition)
    {
        w.WriteStartObject();
        if (transition.From != null)
        {
            w.WriteString("from", transition.From);
        }

        w.WriteString("to", transition.To);
        w.WriteString("trigger", transition.Trigger);
        if (transition.FadeSeconds > 0f)
        {
            w.WriteNumber("fade", transition.FadeSeconds);
        }

        w.WriteEndObject();
    }

    /// <summary>
    /// Checks while it reads and throws at the first mismatch, so a value that is returned has
    /// passed the checks on all its members.
    /// </summary>
    private sealed class Reader
    {
        private readonly string _file;

        public Reader(string file) => _file = file;

        public AnimationClip Clip(JsonElement e, string place)
        {
            ExpectObject(e, place, "an animation clip", "name", "length", "loop", "tracks");
            // A clip without a name gets the empty text, since the name only serves log lines; a
            // name that is present must be a string.
            string name = Member(e, "name") is { } n ? String(n, place + ".name") : string.Empty;
            JsonElement length = Member(e, "length") ?? throw Error(place, "missing \"length\" (seconds of the clip)");
            float seconds = Float(length, place + ".length");
            // Checked before the constructor, which would throw an ArgumentOutOfRangeException
            // without file or place.
            if (!(seconds > 0f))
            {
                throw Error(place + ".length", "a clip lasts a positive number of seconds");
            }

            // A missing "loop" makes the first half true, so the clip loops; otherwise the second
            // half reads the value, and "loop": false gives false.
            var clip = new AnimationClip(name, seconds, Member(e, "loop") is not { } loop || Bool(loop, place + ".loop"));
            if (Member(e, "tracks") is { } tracks)
            {
                ExpectArray(tracks, place + ".tracks");
                int i = 0;
                foreach (JsonElement track in tracks.EnumerateArray())
                {
                    Track(track, clip, $"{place}.tracks[{i++}]");
                }
            }

            return clip;
        }

        public AnimationStateInfo State(JsonElement e, string place)
        {
            ExpectObject(e, place, "an animation state", "name", "length", "loop", "next", "nextFade", "swingsPerCycle", "clip");
            JsonElement nameValue = Member(e, "name") ?? throw Error(place, "missing \"name\"");
            string name = String(nameValue, place + ".name");
            // The AnimationStateInfo constructor refuses an empty name too, but its exception
            // could not say where in the file it is.
            if (name.Length == 0)
            {
                throw Error(place + ".name", "a state's name is not empty");
            }

            // An explicit null counts as no clip, the same as leaving the member out.
            AnimationClip? clip = Member(e, "clip") is { ValueKind: not JsonValueKind.Null } c ? Clip(c, place + ".clip") : null;
            // The state's own length wins, then the clip's, then 1 second. A 0.6 s looping clip in
            // a state with "length": 2 keeps wrapping by itself: at state time 1.5 it shows its
            // pose at 0.3.
            float length = clip?.Length ?? 1f;
            if (Member(e, "length") is { } l)
            {
                length = Float(l, place + ".length");
                // Without this check the constructor would quietly replace 0 or a negative length
                // with 1.
                if (!(length > 0f))
                {
                    throw Error(place + ".length", "a state lasts a positive number of seconds");
                }
            }

            // The same order as for the length: the state's own value, then the clip's, then true.
            bool loop = Member(e, "loop") is { } lp ? Bool(lp, place + ".loop") : clip?.Loop ?? true;
            string? next = Member(e, "next") is { ValueKind: not JsonValueKind.Null } nx ? String(nx, place + ".next") : null;
            // Uses the constructor without a clip and sets Clip afterwards, because the one that
            // takes a clip would overwrite length and loop with the clip's.
            return new AnimationStateInfo(name, length, loop, next)
            {
                Clip = clip,
                NextStateFade = Member(e, "nextFade") is { } f ? Seconds(f, place + ".nextFade") : 0f,
                SwingsPerCycle = Member(e, "swingsPerCycle") is { } s ? Float(s, place + ".swingsPerCycle") : 1f,
            };
        }

        /// <summary>
        /// State names are not looked up here, since the machine's states are out of reach;
        /// CheckMachine does that later. The constructor is called directly, so Seconds does the
        /// work that FadeOrZero does in AddTransition, but throws on a negative fade instead of
        /// making it 0.
        /// </summary>
        public AnimationTransition Transition(JsonElement e, string place)
        {
            ExpectObject(e, place, "an animation transition", "from", "to", "trigger", "fade");
            string? from = Member(e, "from") is { ValueKind: not JsonValueKind.Null } f ? String(f, place + ".from") : null;
            string to = NonEmpty(e, "to", place);
            string trigger = NonEmpty(e, "trigger", place);
            float fade = Member(e, "fade") is { } fd ? Seconds(fd, place + ".fade") : 0f;
            return new AnimationTransition(from, to, trigger, fade);
        }

        private void Track(JsonElement e, AnimationClip clip, string place)
        {
            ExpectObject(e, place, "an animation track", "path", "property", "interpolation", "keys");
            // A missing path means the animated object itself.
            string path = Member(e, "path") is { } p ? String(p, place + ".path") : string.Empty;
            JsonElement propertyValue = Member(e, "property") ?? throw Error(place, "missing \"property\"");
            // Read before the keys, whatever the order in the JSON, because the property decides
            // the shape of a key's value.
            AnimatedProperty property = Enum<AnimatedProperty>(propertyValue, place + ".property");
            AnimationInterpolation interpolation = Member(e, "interpolation") is { } i
                ? Enum<AnimationInterpolation>(i, place + ".interpolation")
                : AnimationInterpolation.Linear;
            JsonElement keys = Member(e, "keys") ?? throw Error(place, "missing \"keys\"");
            ExpectArray(keys, place + ".keys");
            if (keys.GetArrayLength() == 0)
            {
                throw Error(place + ".keys", "a track has at least one key");
            }

            // The track joins the clip before its keys are read. If a key is malformed, the
            // exception leaves Clip as well, so the half-filled clip is never returned.
            AnimationTrack track = clip.AddTrack(path, property, interpolation);
            int k = 0;
            foreach (JsonElement key in keys.EnumerateArray())
            {
                string at = $"{place}.keys[{k++}]";
                ExpectObject(key, at, "a key", "time", "value", "interpolation");
                JsonElement time = Member(key, "time") ?? throw Error(at, "missing \"time\"");
                JsonElement value = Member(key, "value") ?? throw Error(at, "missing \"value\"");
                // Null stays null here instead of being filled with the track's mode, so that
                // writing the clip again leaves the member out.
                AnimationInterpolation? own = Member(key, "interpolation") is { } ki ? Enum<AnimationInterpolation>(ki, at + ".interpolation") : null;
                track.Add(new AnimationKey(Seconds(time, at + ".time"), KeyValue(value, property, at + ".value"), own));
            }
        }

        private Vector4 KeyValue(JsonElement e, AnimatedProperty property, string place)
        {
            // Fixes which Vector4 components a property uses: X for opacity, X to W for red,
            // green, blue and alpha, X to Z for the rest. A new property lands in the three-number
            // case both here and in AppendKeyValue unless it gets its own.
            switch (property)
            {
                case AnimatedProperty.Opacity:
                    return new Vector4(Float(e, place), 0f, 0f, 0f);
                case AnimatedProperty.Color:
                    return ColorValue(e, place);
                default:
                    if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3)
                    {
                        throw Error(place, property == AnimatedProperty.LocalRotation
                            ? "expected an array of 3 numbers (Euler degrees)"
                            : "expected an array of 3 numbers");
                    }

                    return new Vector4(Float(e[0], place + "[0]"), Float(e[1], place + "[1]"), Float(e[2], place + "[2]"), 0f);
            }
        }

        private Vector4 ColorValue(JsonElement e, string place)
        {
            if (e.ValueKind == JsonValueKind.String)
            {
                // Text that does not parse falls through to the error at the end, which lists the
                // accepted forms.
                if (Color.TryParseHex(e.GetString(), out var parsed))
                {
                    return new Vector4(parsed.R, parsed.G, parsed.B, parsed.A);
                }
            }
            else if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
            {
                // Alpha defaults to opaque: [1, 0.5, 0] becomes (1, 0.5, 0, 1). The writer puts
                // out four numbers, so a colour given as hex text is saved as an array.
                return new Vector4(
                    Float(e[0], place + "[0]"),
                    Float(e[1], place + "[1]"),
                    Float(e[2], place + "[2]"),
                    e.GetArrayLength() == 4 ? Float(e[3], place + "[3]") : 1f);
            }

            throw Error(place, "a colour is \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)]");
        }

        /// <summary>
        /// Must run before Member, because TryGetProperty throws an InvalidOperationException on
        /// anything but an object.
        /// </summary>
        private void ExpectObject(JsonElement e, string place, string what, params string[] members)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                throw Error(place, what + " is a JSON object");
            }

            // Unknown members are errors, so a misspelt optional one, such as "lop" for "loop",
            // does not silently give the default. Names are case-sensitive, and a new member must
            // be added to the caller's list before files can use it.
            foreach (JsonProperty member in e.EnumerateObject())
            {
                if (Array.IndexOf(members, member.Name) < 0)
                {
                    throw Error(place + "." + member.Name, $"unknown member \"{member.Name}\" of {what}");
                }
            }
        }

        private void ExpectArray(JsonElement e, string place)
        {
            if (e.ValueKind != JsonValueKind.Array)
            {
                throw Error(place, "expected an array");
            }
        }

        /// <summary>
        /// Null means the member is absent. A JSON null is returned as an element of kind Null, so
        /// callers that accept it test for that kind themselves. If a name occurs twice, the last
        /// one counts.
        /// </summary>
        private static JsonElement? Member(JsonElement e, string name) => e.TryGetProperty(name, out JsonElement v) ? v : null;

        private string NonEmpty(JsonElement e, string name, string place)
        {
            JsonElement value = Member(e, name) ?? throw Error(place, $"missing \"{name}\"");
            string text = String(value, place + "." + name);
            return text.Length > 0 ? text : throw Error(place + "." + name, "expected a state or trigger name, not the empty text");
        }

        private T Enum<T>(JsonElement e, string place)
            where T : struct, Enum
        {
            // TryParse also accepts numbers as text and would turn "1" into Step, so text starting
            // with a digit is refused, and IsDefined refuses values without a name. The first
            // character is looked at only after a successful parse, which rules out empty text.
            // Case matters: "linear" is not accepted.
            if (e.ValueKind == JsonValueKind.String && System.Enum.TryParse(e.GetString(), ignoreCase: false, out T value) && System.Enum.IsDefined(value)
                && !char.IsDigit(e.GetString()![0]))
            {
                return value;
            }

            throw Error(place, $"expected one of {string.Join(", ", System.Enum.GetNames<T>())}");
        }

        private float Seconds(JsonElement e, string place)
        {
            float value = Float(e, place);
            // Zero is allowed, for a key at the clip's start or a switch without a fade.
            return value >= 0f ? value : throw Error(place, "expected 0 or more seconds");
        }

        private float Float(JsonElement e, string place)
        {
            if (e.ValueKind != JsonValueKind.Number)
            {
                throw Error(place, "expected a number");
            }

            // A number can fit a double and still overflow a float: 1e39 becomes infinity and is
            // refused here, so callers get finite values.
            float value = (float)e.GetDouble();
            return float.IsFinite(value) ? value : throw Error(place, "the number is out of range");
        }

        /// <summary>
        /// Only the JSON literals count; the text "true" and the number 1 are refused.
        /// </summary>
        private bool Bool(JsonElement e, string place) => e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error(place, "expected true or false"),
        };

        /// <summary>
        /// A JSON null is refused too, which is why "from" and "next" are tested for null before
        /// they come here.
        /// </summary>
        private string String(JsonElement e, string place) =>
            e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Error(place, "expected a string");

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write throw inside ?? and
        /// conditional expressions and the compiler sees that the path ends there.
        /// </summary>
        private TemplateFormatException Error(string place, string problem) => new(_file, place, problem);
    }
}
