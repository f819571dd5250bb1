using System.Numerics;
using System.Text;
using Orla.Rendering;
using Orla.UI;

namespace Orla.Animation;

/// <summary>
/// The link between the clips of one animated component and the objects they move. Track paths are resolved once
/// (<see cref="Bind"/>, at first play and again only after a clip or the set of clips changed); each distinct
/// target and property becomes a channel that remembers its value from before animation started (its rest value).
/// A path or target that does not resolve is logged once and its track is left out. Writing a pose allocates nothing.
/// </summary>
internal sealed class AnimationBinder
{
    private Channel[] _channels = Array.Empty<Channel>();
    private int _channelCount;
    private AnimationClip[] _clips = Array.Empty<AnimationClip>();
    private int[] _clipVersions = Array.Empty<int>();
    private int[][] _trackChannels = Array.Empty<int[]>();
    private int _ownerVersion = -1;
    private int _stamp;

    private enum Sink : byte
    {
        Position,
        Rotation,
        Scale,
        MeshColor,
        SpriteColor,
        GraphicColor,
        GroupAlpha,
        GraphicAlpha,
        SpriteAlpha,
        MeshAlpha,
    }

    private struct Channel
    {
        public Transform Target;
        public Component? Component;
        public Sink Sink;
        public Vector4 Rest;
        public Vector4 From;
        public Vector4 To;
        public int FromStamp;
        public int ToStamp;
    }

    /// <summary>True when bound to these clips as they are now (<paramref name="ownerVersion"/> counts changes to the owner's set of clips).</summary>
    public bool IsBound(int ownerVersion)
    {
        if (ownerVersion != _ownerVersion)
        {
            return false;
        }

        for (int i = 0; i < _clips.Length; i++)
        {
            if (_clips[i].Version != _clipVersions[i])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Resolves every track of <paramref name="clips"/> below <paramref name="owner"/>'s object; logs what does not resolve.</summary>
    public void Bind(Component owner, int ownerVersion, IReadOnlyList<AnimationClip> clips)
    {
        Transform root = owner.Transform;
        var channels = new List<Channel>();
        _clips = new AnimationClip[clips.Count];
        _clipVersions = new int[clips.Count];
        _trackChannels = new int[clips.Count][];
        for (int c = 0; c < clips.Count; c++)
        {
            AnimationClip clip = clips[c];
            _clips[c] = clip;
            _clipVersions[c] = clip.Version;
            var map = new int[clip.Tracks.Count];
            for (int t = 0; t < map.Length; t++)
            {
                map[t] = -1;
                AnimationTrack track = clip.Tracks[t];
                if (track.Keys.Count == 0)
                {
                    continue;
                }

                string? problem = Resolve(root, track, out Transform? target, out Component? component, out Sink sink);
                if (problem != null)
                {
                    Log.Warning($"Animation on {PathOf(root)}: clip \"{clip.Name}\" track {t} ({track.Property}): {problem}; the track is left out");
                    continue;
                }

                int index = channels.FindIndex(ch => ch.Target == target && ch.Sink == sink);
                if (index < 0)
                {
                    var channel = new Channel { Target = target!, Component = component, Sink = sink };

                    // Bound again after a change: what was animated keeps the rest value from before animation started.
                    int old = Array.FindIndex(_channels, 0, _channelCount, ch => ch.Target == target && ch.Sink == sink && ch.Component == component);
                    channel.Rest = old >= 0 ? _channels[old].Rest : Read(ref channel);
                    channels.Add(channel);
                    index = channels.Count - 1;
                }

                map[t] = index;
            }

            _trackChannels[c] = map;
        }

        _channels = channels.ToArray();
        _channelCount = _channels.Length;
        _ownerVersion = ownerVersion;
    }

    /// <summary>Forgets the binding, so the next <see cref="IsBound"/> is false.</summary>
    public void Unbind() => _ownerVersion = -1;

    /// <summary>Writes <paramref name="clip"/>'s pose at <paramref name="clipTime"/> (already wrapped) to its targets.</summary>
    public void Apply(AnimationClip clip, float clipTime)
    {
        int c = IndexOf(clip);
        if (c < 0)
        {
            return;
        }

        int[] map = _trackChannels[c];
        IReadOnlyList<AnimationTrack> tracks = clip.Tracks;
        for (int t = 0; t < map.Length; t++)
        {
            if (map[t] >= 0)
            {
                ref Channel channel = ref _channels[map[t]];
                if (IsAlive(ref channel))
                {
                    Write(ref channel, tracks[t].Evaluate(clipTime));
                }
            }
        }
    }

    /// <summary>Takes the current values of every channel as the start of a cross-fade (see <see cref="ApplyBlend"/>).</summary>
    public void Snapshot()
    {
        for (int i = 0; i < _channelCount; i++)
        {
            ref Channel channel = ref _channels[i];
            if (IsAlive(ref channel))
            {
                channel.From = Read(ref channel);
            }
        }
    }

    /// <summary>
    /// Writes a cross-fade at <paramref name="weight"/> (0 all "from", 1 all "to"): "from" is <paramref name="from"/>'s
    /// pose at <paramref name="fromTime"/>, or with <paramref name="fromSnapshot"/> the values taken by
    /// <see cref="Snapshot"/>; "to" is <paramref name="to"/>'s pose at <paramref name="toTime"/>. A channel one side
    /// does not animate takes its rest value on that side, so it eases back to where it was before animation started;
    /// at weight 1 every channel is written, so what "to" does not animate is back at rest.
    /// </summary>
    public void ApplyBlend(AnimationClip? from, float fromTime, bool fromSnapshot, AnimationClip? to, float toTime, float weight)
    {
        int stamp = ++_stamp;
        if (!fromSnapshot && from != null)
        {
            Sample(from, fromTime, stamp, toSide: false);
        }

        if (to != null)
        {
            Sample(to, toTime, stamp, toSide: true);
        }

        weight = Math.Clamp(weight, 0f, 1f);
        for (int i = 0; i < _channelCount; i++)
        {
            ref Channel channel = ref _channels[i];
            bool hasFrom = fromSnapshot || channel.FromStamp == stamp;
            bool hasTo = channel.ToStamp == stamp;
            // At the end of a switch every channel is written: those the new clip leaves alone go back to rest.
            if ((!hasFrom && !hasTo && weight < 1f) || !IsAlive(ref channel))
            {
                continue;
            }

            Vector4 a = hasFrom ? channel.From : channel.Rest;
            Vector4 b = hasTo ? channel.To : channel.Rest;
            if (weight >= 1f || weight <= 0f)
            {
                // The ends are the poses themselves, not a lerp's rounding of them.
                Write(ref channel, weight >= 1f ? b : a);
            }
            else if (channel.Sink == Sink.Rotation)
            {
                // Euler angles blended one by one can take the long way round; the rotations themselves cannot.
                channel.Target.LocalRotation = Quaternion.Slerp(OrlaMath.Euler(a.AsVector3()), OrlaMath.Euler(b.AsVector3()), weight);
            }
            else
            {
                Write(ref channel, Vector4.Lerp(a, b, weight));
            }
        }
    }

    /// <summary>
    /// Why <paramref name="track"/> cannot animate anything below <paramref name="root"/>, or null when it can.
    /// Used at first play and by the template reader's check.
    /// </summary>
    internal static string? Problem(Transform root, AnimationTrack track) => Resolve(root, track, out _, out _, out _);

    /// <summary>"Stage/Runner/Model": the names from the hierarchy's root down to <paramref name="transform"/>.</summary>
    internal static string PathOf(Transform transform)
    {
        var names = new Stack<string>();
        for (Transform? t = transform; t != null; t = t.Parent)
        {
            names.Push(t.SceneObject.Name);
        }

        var text = new StringBuilder();
        foreach (string name in names)
        {
            text.Append(text.Length == 0 ? string.Empty : "/").Append(name);
        }

        return text.ToString();
    }

    private static string? Resolve(Transform root, AnimationTrack track, out Transform? target, out Component? component, out Sink sink)
    {
        component = null;
        sink = Sink.Position;
        target = Find(root, track.Path);
        if (target == null)
        {
            return $"no object at path \"{track.Path}\"";
        }

        switch (track.Property)
        {
            case AnimatedProperty.LocalPosition:
                sink = Sink.Position;
                return null;
            case AnimatedProperty.LocalRotation:
                sink = Sink.Rotation;
                return null;
            case AnimatedProperty.LocalScale:
                sink = Sink.Scale;
                return null;
            case AnimatedProperty.Color:
                if ((component = target.SceneObject.GetComponent<MeshRenderer>()) != null)
                {
                    sink = Sink.MeshColor;
                }
                else if ((component = target.SceneObject.GetComponent<SpriteRenderer>()) != null)
                {
                    sink = Sink.SpriteColor;
                }
                else if ((component = target.SceneObject.GetComponent<UiGraphic>()) != null)
                {
                    sink = Sink.GraphicColor;
                }
                else
                {
                    return $"the object at path \"{track.Path}\" has no mesh renderer, sprite renderer, UI image or label to colour";
                }

                return null;
            default:
                if ((component = target.SceneObject.GetComponent<OpacityGroup>()) != null)
                {
                    sink = Sink.GroupAlpha;
                }
                else if ((component = target.SceneObject.GetComponent<UiGraphic>()) != null)
                {
                    sink = Sink.GraphicAlpha;
                }
                else if ((component = target.SceneObject.GetComponent<SpriteRenderer>()) != null)
                {
                    sink = Sink.SpriteAlpha;
                }
                else if ((component = target.SceneObject.GetComponent<MeshRenderer>()) != null)
                {
                    sink = Sink.MeshAlpha;
                }
                else
                {
                    return $"the object at path \"{track.Path}\" has no opacity group, UI image, label, sprite or mesh renderer to fade";
                }

                return null;
        }
    }

    private static Transform? Find(Transform root, string path)
    {
        Transform current = root;
        ReadOnlySpan<char> rest = path;
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            ReadOnlySpan<char> name = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[(slash + 1)..];
            Transform? next = null;
            for (int i = 0; i < current.ChildCount; i++)
            {
                Transform child = current.GetChild(i);
                if (name.SequenceEqual(child.SceneObject.Name))
                {
                    next = child;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    private static bool IsAlive(ref Channel channel) =>
        !channel.Target.SceneObject.IsDestroyed && (channel.Component == null || !channel.Component.IsDestroyed);

    private static Vector4 Read(ref Channel channel)
    {
        switch (channel.Sink)
        {
            case Sink.Position:
                return new Vector4(channel.Target.LocalPosition, 0f);
            case Sink.Rotation:
                return new Vector4(channel.Target.LocalEulerAngles, 0f);
            case Sink.Scale:
                return new Vector4(channel.Target.LocalScale, 0f);
            case Sink.GroupAlpha:
                return new Vector4(((OpacityGroup)channel.Component!).Alpha, 0f, 0f, 0f);
            case Sink.GraphicAlpha:
                return new Vector4(((UiGraphic)channel.Component!).Alpha, 0f, 0f, 0f);
            case Sink.SpriteAlpha:
                return new Vector4(((SpriteRenderer)channel.Component!).Color.A, 0f, 0f, 0f);
            case Sink.MeshAlpha:
                return new Vector4(((MeshRenderer)channel.Component!).Material.Color.A, 0f, 0f, 0f);
            default:
                Color color = channel.Sink switch
                {
                    Sink.MeshColor => ((MeshRenderer)channel.Component!).Material.Color,
                    Sink.SpriteColor => ((SpriteRenderer)channel.Component!).Color,
                    _ => ((UiGraphic)channel.Component!).Color,
                };
                return new Vector4(color.R, color.G, color.B, color.A);
        }
    }

    private static void Write(ref Channel channel, Vector4 value)
    {
        switch (channel.Sink)
        {
            case Sink.Position:
                channel.Target.LocalPosition = value.AsVector3();
                break;
            case Sink.Rotation:
                channel.Target.LocalRotation = OrlaMath.Euler(value.AsVector3());
                break;
            case Sink.Scale:
                channel.Target.LocalScale = value.AsVector3();
                break;
            case Sink.MeshColor:
                ((MeshRenderer)channel.Component!).Material.Color = new Color(value.X, value.Y, value.Z, value.W);
                break;
            case Sink.SpriteColor:
                ((SpriteRenderer)channel.Component!).Color = new Color(value.X, value.Y, value.Z, value.W);
                break;
            case Sink.GraphicColor:
                ((UiGraphic)channel.Component!).Color = new Color(value.X, value.Y, value.Z, value.W);
                break;
            case Sink.GroupAlpha:
                ((OpacityGroup)channel.Component!).Alpha = value.X;
                break;
            case Sink.GraphicAlpha:
                ((UiGraphic)channel.Component!).Alpha = value.X;
                break;
            case Sink.SpriteAlpha:
                var sprite = (SpriteRenderer)channel.Component!;
                sprite.Color = sprite.Color.WithAlpha(value.X);
                break;
            case Sink.MeshAlpha:
                Material material = ((MeshRenderer)channel.Component!).Material;
                material.Color = material.Color.WithAlpha(value.X);
                break;
        }
    }

    private void Sample(AnimationClip clip, float clipTime, int stamp, bool toSide)
    {
        int c = IndexOf(clip);
        if (c < 0)
        {
            return;
        }

        int[] map = _trackChannels[c];
        IReadOnlyList<AnimationTrack> tracks = clip.Tracks;
        for (int t = 0; t < map.Length; t++)
        {
            if (map[t] < 0)
            {
                continue;
            }

            ref Channel channel = ref _channels[map[t]];
            Vector4 value = tracks[t].Evaluate(clipTime);
            if (toSide)
            {
                channel.To = value;
                channel.ToStamp = stamp;
            }
            else
            {
                channel.From = value;
                channel.FromStamp = stamp;
            }
        }
    }

    private int IndexOf(AnimationClip clip)
    {
        for (int i = 0; i < _clips.Length; i++)
        {
            if (ReferenceEquals(_clips[i], clip))
            {
                return i;
            }
        }

        return -1;
    }
}
