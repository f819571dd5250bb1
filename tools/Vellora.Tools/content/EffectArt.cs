using System.Numerics;
using Orla;
using Orla.Particles;
using Orla.Rendering;
using static Kesto.Vellora.Tools.content.ArtPalette;
using static Kesto.Vellora.Tools.content.ArtParts;

namespace Kesto.Vellora.Tools.content;

/// <summary>
/// The four effect visuals, templates named as the effect manager's templates. Their particle systems play when
/// the effect becomes active and burst once (the speed lines stream until stopped); mesh renderers and lights
/// show while the effect plays and go out when it is stopped, so each effect's suggested duration (the
/// <c>…Duration</c> constants) is how long its flash and shapes stay, while its particles finish their life.
/// </summary>
public static class EffectArt
{
    /// <summary>Suggested duration of the coin sparkle (its light flash).</summary>
    public const float CoinDuration = 0.25f;

    /// <summary>Suggested duration of the answer burst.</summary>
    public const float AnswerDuration = 0.4f;

    /// <summary>Suggested duration of the obstacle hit (its comic star).</summary>
    public const float TrapHitDuration = 0.35f;

    /// <summary>The speed lines run until the boost stops them (a duration of 0).</summary>
    public const float SpeedDuration = 0f;

    /// <summary>Speed-line emitters around the view.</summary>
    public const int StreakCount = 12;

    /// <summary>Strokes of the speed-line frame.</summary>
    public const int LineCount = 18;

    /// <summary>
    /// "CoinEffect": "Sparkle" (a burst of gold), "Glitter" (fewer, finer white sparks that float) and "Flash"
    /// (a short golden point light), at the coin's height above the effect's origin: the effect is handed to the
    /// coin's root, which stands on the track.
    /// </summary>
    public static SceneObject BuildCoinEffect()
    {
        var effect = SceneObject.CreateTemplate("CoinEffect");
        var coin = new Vector3(0f, WorldLayout.CoinHeight, 0f);
        Burst(effect, "Sparkle", coin, 26, (0.3f, 0.55f), (2f, 4.5f), (0.1f, 0.22f), Gold, gravity: 0.5f);
        Burst(effect, "Glitter", coin, 12, (0.5f, 0.8f), (0.8f, 2.2f), (0.06f, 0.12f), WarmWhite, gravity: -0.1f);
        Flash(effect, coin, GoldLight, 2.5f, 4f);
        return effect;
    }

    /// <summary>
    /// "AnswerEffect": four "Confetti" bursts (pink, blue, green, gold) that rise and fall, white "Sparks" all
    /// around and a bright "Flash", centred on the effect's origin (place it at the answer taken).
    /// </summary>
    public static SceneObject BuildAnswerEffect()
    {
        var effect = SceneObject.CreateTemplate("AnswerEffect");
        Color[] colors = [Pink, Primary, Positive, Gold];
        for (var i = 0; i < colors.Length; i++)
        {
            var confetti = Burst(effect, "Confetti", Vector3.Zero, 18, (0.7f, 1.1f), (4f, 8f), (0.14f, 0.28f), colors[i], gravity: 0.9f);
            confetti.ConeAngle = 70f;
        }

        Burst(effect, "Sparks", Vector3.Zero, 24, (0.25f, 0.4f), (6f, 9f), (0.08f, 0.14f), WarmWhite, gravity: 0f);
        Flash(effect, new Vector3(0f, 0.3f, 0f), WarmWhite, 3f, 6f);
        return effect;
    }

    /// <summary>
    /// "TrapHitEffect": a comic "Pow" star (yellow on orange, with a white centre) facing the runner, yellow
    /// "Stars" popping out and soft "Dust" puffs rising: funny, not violent. The origin is the contact point.
    /// </summary>
    public static SceneObject BuildTrapHitEffect()
    {
        var effect = SceneObject.CreateTemplate("TrapHitEffect");
        var pow = Node(effect, "Pow", new Vector3(-0.1f, 0.6f, 0f));
        for (var i = 0; i < 3; i++)
        {
            var turn = new Vector3(i * 60f, 0f, 0f);
            Box(pow, "Back", new Vector3(0.03f, 0f, 0f), new Vector3(0.02f, 1.5f, 0.5f), Flat(Orange), turn);
            Box(pow, "Ray", Vector3.Zero, new Vector3(0.02f, 1.15f, 0.34f), Flat(Yellow), turn);
        }

        Part(pow, "Centre", PrimitiveShape.Cylinder, new Vector3(-0.02f, 0f, 0f), new Vector3(0.42f, 0.02f, 0.42f), Flat(WarmWhite),
            new Vector3(0f, 0f, 90f));
        Burst(effect, "Stars", new Vector3(0f, 0.6f, 0f), 12, (0.35f, 0.55f), (3f, 5f), (0.16f, 0.28f), Yellow, gravity: 0.6f);
        var dust = Burst(effect, "Dust", new Vector3(0f, -0.2f, 0f), 14, (0.5f, 0.9f), (0.8f, 2f), (0.4f, 0.8f), Hex(0xF3EBDD, 0.8f),
            gravity: -0.15f);
        dust.ConeAngle = 80f;
        return effect;
    }

    /// <summary>
    /// "SpeedEffect", to be parented to the camera: <see cref="StreakCount"/> "Streak" emitters on an oval
    /// around the view 10 units ahead, each streaming fast thin white dots straight back past the camera, so that
    /// lines rush out from the middle of the screen to its edges while the boost runs; and a frame of
    /// <see cref="LineCount"/> thin see-through "Line" strokes pointing at the middle of the screen from its edges,
    /// 4 units ahead of the camera, shown while the boost runs.
    /// </summary>
    public static SceneObject BuildSpeedEffect()
    {
        var effect = SceneObject.CreateTemplate("SpeedEffect");
        var lines = Node(effect, "Lines", new Vector3(0f, 0f, 4f));
        for (var i = 0; i < LineCount; i++)
        {
            // Uneven angles and lengths, so that the frame looks drawn rather than stamped.
            var angle = (i + 0.37f * ((i * 7) % 3)) * MathF.Tau / LineCount;
            var length = 0.9f + 0.35f * ((i * 5) % 4);
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var inner = new Vector2(direction.X * 3.5f, direction.Y * 1.95f);
            var center = inner + direction * (length / 2f);
            Box(lines, "Line", new Vector3(center.X, center.Y, 0f), new Vector3(length, 0.035f, 0.01f), Flat(WarmWhite.WithAlpha(0.45f)),
                new Vector3(0f, 0f, angle * OrlaMath.RadiansToDegrees));
        }

        for (var i = 0; i < StreakCount; i++)
        {
            var angle = (i + 0.5f) * MathF.Tau / StreakCount;
            // A wide oval keeps the lines off the runner in the lower middle of the screen.
            var at = new Vector3(MathF.Cos(angle) * 4.2f, MathF.Sin(angle) * 2.4f + 0.4f, 10f);
            var streak = Node(effect, "Streak", at, new Vector3(-90f, 0f, 0f)).AddComponent<ParticleSystem>();
            streak.Looping = true;
            streak.Duration = 1f;
            // Many dots a frame at spread speeds string out into a line from the emitter to the edge of the screen.
            streak.EmissionRate = 320f;
            streak.StartLifetime = new ValueRange(0.16f, 0.22f);
            streak.StartSpeed = new ValueRange(28f, 60f);
            streak.StartSize = new ValueRange(0.07f, 0.12f);
            streak.StartColor = WarmWhite.WithAlpha(0.8f);
            streak.ConeAngle = 0.6f;
            streak.MaxParticles = 96;
        }

        return effect;
    }

    /// <summary>All four, in the effect manager's order.</summary>
    public static IReadOnlyList<SceneObject> BuildAll() => [BuildCoinEffect(), BuildAnswerEffect(), BuildTrapHitEffect(), BuildSpeedEffect()];

    private static ParticleSystem Burst(SceneObject effect, string name, Vector3 at, int count, (float, float) lifetime, (float, float) speed,
        (float, float) size, Color color, float gravity)
    {
        var system = Node(effect, name, at).AddComponent<ParticleSystem>();
        system.Looping = false;
        system.Duration = 0.1f;
        system.EmissionRate = 0f;
        system.Bursts.Add(new ParticleBurst(0f, count));
        system.StartLifetime = new ValueRange(lifetime.Item1, lifetime.Item2);
        system.StartSpeed = new ValueRange(speed.Item1, speed.Item2);
        system.StartSize = new ValueRange(size.Item1, size.Item2);
        system.StartColor = color;
        system.GravityModifier = gravity;
        system.ConeAngle = 180f;
        system.MaxParticles = Math.Max(16, count);
        return system;
    }

    private static void Flash(SceneObject effect, Vector3 at, Color color, float intensity, float range)
    {
        var light = Node(effect, "Flash", at).AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = range;
    }
}
