using System.Globalization;
using Orla;
using Orla.Raylib.Platform;

namespace Kesto.Vellora.Tools.content;

/// <summary>
/// "content preview &lt;theme&gt; [--screenshot PATH] [--frames N] [--bend H,V] [--scroll D] [--effects]":
/// draws the theme's background with the runner, gold, obstacles (and the effects) in a real window, and saves
/// the last frame; "--scroll D" shows the piece D units further on (without gold and obstacles), "models" the
/// runner, the coin and the obstacles side by side. Themes by name (SchoolYard, Park, Beach, Forest, City,
/// SnowyVillage) or main stage number 1 to 6. "content stats" prints the mesh renderers of every template.
/// "content generate" and "content check" write and check the game's templates (<see cref="templates.GenerateContentCommand"/>).
/// </summary>
public static class ContentCommand
{
    /// <summary>The command's name on the command line.</summary>
    public const string Name = "content";

    /// <summary>The usage line.</summary>
    public const string Usage = Name + " preview <theme|1-6|models> [--screenshot PATH] [--frames N] [--bend H,V] [--scroll D] [--effects] | " + Name + " stats | "
        + templates.GenerateContentCommand.Usage;

    private const string SceneName = "ContentPreview";

    // Shows the runner, the coin and every obstacle side by side instead of a theme.
    private const string LineUp = "models";

    /// <summary>
    /// Runs the command: 0 when the frames were drawn (and the picture saved), 1 when no window could be opened
    /// (the message says why), 2 on bad arguments.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Count == 0)
            return Fail(error, "expected \"preview <theme>\", \"stats\", \"generate\" or \"check\"");
        if (args[0] is "-h" or "--help")
        {
            output.WriteLine("usage: " + Usage);
            return 0;
        }

        if (templates.GenerateContentCommand.Handles(args[0]))
            return templates.GenerateContentCommand.Run(args, output, error);
        if (args[0] == "stats")
            return Stats(output);
        if (args[0] != "preview" || args.Count < 2)
            return Fail(error, "expected \"preview <theme>\"");
        var lineUp = args[1] == LineUp;
        if (!TryTheme(args[1], out var theme) && !lineUp)
            return Fail(error, "unknown theme \"" + args[1] + "\"");

        string? screenshot = null;
        var frames = 8;
        float h = 4f, v = -3f;
        var effects = false;
        var scrolled = 0f;
        for (var i = 2; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--screenshot" when i + 1 < args.Count:
                    screenshot = Path.GetFullPath(args[++i]);
                    break;
                case "--frames" when i + 1 < args.Count && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out frames) && frames > 0:
                    i++;
                    break;
                case "--bend" when i + 1 < args.Count && TryBend(args[i + 1], out h, out v):
                    i++;
                    break;
                case "--scroll" when i + 1 < args.Count && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out scrolled):
                    i++;
                    break;
                case "--effects":
                    effects = true;
                    break;
                default:
                    return Fail(error, "bad option \"" + args[i] + "\"");
            }
        }

        using var host = new RaylibHost(new RaylibHostOptions { FrameLimit = frames, ScreenshotPath = screenshot });
        if (!host.Start(out var problem))
        {
            error.WriteLine("content preview: " + problem);
            return 1;
        }

        EngineScenes.Register(SceneName, () =>
        {
            if (lineUp)
                PreviewScene.BuildLineUp();
            else
                PreviewScene.Build(theme, h, v, effects, scrolled);
        });
        Engine.Start(new EngineOptions { ApplicationName = "Vellora content preview", FirstScene = SceneName });
        host.Renderer!.FogStart = theme.Sky.FogStart;
        host.Renderer.FogEnd = theme.Sky.FogEnd;
        Engine.Run(host);
        if (!lineUp)
            output.WriteLine(BackgroundArt.TemplateName(theme) + ": " + ArtParts.CountRenderers(BackgroundArt.BuildBackground(theme)) + " mesh renderers");
        output.WriteLine(theme.Name + ": " + host.Renderer.MeshesDrawn + " meshes drawn in " + host.Renderer.MeshDrawCalls + " draw calls"
            + (screenshot != null ? ", saved " + screenshot : ""));
        return 0;
    }

    // The mesh renderers of every template the art builds: what the draw budget is checked against.
    private static int Stats(TextWriter output)
    {
        foreach (var theme in StageThemes.All)
        {
            var background = BackgroundArt.BuildBackground(theme);
            var groups = new List<string>();
            for (var i = 0; i < background.Transform.ChildCount; i++)
            {
                var child = background.Transform.GetChild(i).SceneObject;
                var count = ArtParts.CountRenderers(child);
                if (count > 0)
                    groups.Add(child.Name + " " + count.ToString(CultureInfo.InvariantCulture));
            }

            output.WriteLine(background.Name + ": " + ArtParts.CountRenderers(background).ToString(CultureInfo.InvariantCulture)
                + " mesh renderers (" + string.Join(", ", groups) + ")");
        }

        var models = new List<SceneObject> { RunnerArt.BuildRunner(), PickupArt.BuildCoin() };
        models.AddRange(ObstacleArt.Kinds.Select(kind => ObstacleArt.BuildObstacle(kind.Name)));
        models.AddRange(EffectArt.BuildAll());
        models.Add(SkyArt.BuildSky(StageThemes.SchoolYard.Sky));
        foreach (var model in models)
            output.WriteLine(model.Name + ": " + ArtParts.CountRenderers(model).ToString(CultureInfo.InvariantCulture) + " mesh renderers");
        return 0;
    }

    private static bool TryTheme(string text, out StageTheme theme)
    {
        theme = StageThemes.SchoolYard;
        if (int.TryParse(text, CultureInfo.InvariantCulture, out var stage) && stage is >= 1 and <= 6)
        {
            theme = StageThemes.ForMainStage(stage - 1);
            return true;
        }

        foreach (var candidate in StageThemes.All)
        {
            if (string.Equals(candidate.Name, text, StringComparison.OrdinalIgnoreCase))
            {
                theme = candidate;
                return true;
            }
        }

        return false;
    }

    private static bool TryBend(string text, out float h, out float v)
    {
        h = v = 0f;
        var parts = text.Split(',');
        return parts.Length == 2
            && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out h)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out v);
    }

    private static int Fail(TextWriter error, string message)
    {
        error.WriteLine("content: " + message);
        error.WriteLine("usage: " + Usage);
        return 2;
    }
}
