using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Orla;

namespace Kesto.Vellora.Desktop;

/// <summary>
/// Runs a chosen stage without a window in frames of 1/60 s until its result popup opens (or a frame limit), and
/// reports it as one JSON object: the choice, the result, the distance, the hits and candies, the frames, the stage
/// time run and the wall time.
/// </summary>
public static class HeadlessStage
{
    /// <summary>Seconds of one frame.</summary>
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Frames after which a stage that has not ended is given up: well past a whole stage with its fade and start.</summary>
    public const int SafetyFrames = 60 * 60 * 10;

    /// <summary>What a run ends with.</summary>
    public sealed record Report(
        int Grade, string Stage, int Score, int Correct, int Total, int Stars, float RemainTime, float Distance, float MaxDistance,
        int Hits, int Candies, int Frames, float StageSeconds, double WallSeconds, bool Ended)
    {
        /// <summary>How the autopilot steered ("correct", "wrong", "idle"), or null when nobody did.</summary>
        public string? AutoPlay { get; init; }

        /// <summary>The report as one line of JSON.</summary>
        public string ToJson()
        {
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteNumber("grade", Grade);
                w.WriteString("stage", Stage);
                w.WriteNumber("score", Score);
                w.WriteNumber("correct", Correct);
                w.WriteNumber("total", Total);
                w.WriteNumber("stars", Stars);
                w.WriteNumber("remainTime", Round(RemainTime));
                w.WriteNumber("distance", Round(Distance));
                w.WriteNumber("maxDistance", Round(MaxDistance));
                w.WriteNumber("hits", Hits);
                w.WriteNumber("candies", Candies);
                w.WriteNumber("frames", Frames);
                w.WriteNumber("stageSeconds", Round(StageSeconds));
                w.WriteNumber("wallSeconds", Math.Round(WallSeconds, 3));
                // "ended" stays last, as scripts read it.
                if (AutoPlay is not null)
                    w.WriteString("autoplay", AutoPlay);
                w.WriteBoolean("ended", Ended);
                w.WriteEndObject();
            }

            return Encoding.UTF8.GetString(buffer.ToArray());
        }

        private static double Round(float value) => Math.Round(value, 3);
    }

    /// <summary>
    /// Opens the game on <paramref name="stage"/> and steps it until the result popup is shown or
    /// <paramref name="frameLimit"/> frames have run, the runner steered by the autopilot in <paramref name="autoPlay"/>
    /// when given. Null with a message when the game scene cannot be opened or its quiz table cannot be read.
    /// </summary>
    public static Report? Run(StageChoice stage, int? frameLimit, out string? error, eAutoPilotMode? autoPlay = null)
    {
        var watch = Stopwatch.StartNew();
        var root = GameStart.Open(stage, out error);
        if (root?.Scene_MainGame is not { } scene)
        {
            error ??= "the game scene has no main-game scene";
            return null;
        }

        // Without its questions the stage would run empty and report a result that means nothing.
        if (root.QuizTableProblem is { } quizProblem)
        {
            error = quizProblem;
            return null;
        }

        if (autoPlay is { } mode)
            VlAutoPilot.Attach(scene, mode);
        var limit = frameLimit ?? SafetyFrames;
        int frames = 0, hits = 0;
        float stageSeconds = 0f;
        var wasHit = false;
        while (frames < limit && !Engine.IsQuitting && !ResultShown(scene))
        {
            Engine.Step(FrameSeconds);
            frames++;
            stageSeconds += VlScene_MainGame.DeltaTime;
            var hit = scene.MainActor?.IsDamage ?? false;
            if (hit && !wasHit)
                hits++;
            wasHit = hit;
        }

        watch.Stop();
        var info = scene.StageInfo;
        var wrong = info.TotalAnswerCount - info.CorrectAnswerCount;
        return new Report(stage.Grade, stage.Name, info.Score, info.CorrectAnswerCount, info.TotalAnswerCount,
            StarDataManager.CheckStarCount(info.CorrectAnswerCount, wrong), info.RemainTime, info.CurrentMoveDistance,
            info.MaxMoveDistance, hits, info.CandyItemCount, frames, stageSeconds, watch.Elapsed.TotalSeconds, ResultShown(scene))
        {
            AutoPlay = autoPlay?.ToString().ToLowerInvariant(),
        };
    }

    /// <summary>Whether the stage's result popup is open.</summary>
    public static bool ResultShown(VlScene_MainGame scene) =>
        scene.Window?.Setting.Get(ePopupType.Result) is { ActiveSelf: true };

    /// <summary>The line the program prints last: "result " and the report's JSON.</summary>
    public static string ResultLine(Report report) => "result " + report.ToJson();
}
