using System.Text;
using Orla;

namespace Kesto.Vellora.Tools.content.templates;

/// <summary>
/// Makes the game's templates: the game scene, the runner, the six backgrounds and the four effects, as the texts of
/// their "*.template.json" files under the resource root. The scene refers to the others by resource path, so they
/// are registered in the resource store while the scene is written and unregistered afterwards.
/// </summary>
public static class GameContent
{
    /// <summary>The resource folder of the generated templates.</summary>
    public const string Folder = "10. Game";

    /// <summary>Resource path of the game scene, the template the desktop program opens.</summary>
    public const string GameScenePath = Folder + "/VlGame";

    /// <summary>Resource path of the runner.</summary>
    public const string RunnerPath = Folder + "/Runner";

    /// <summary>Resource path of the quiz's answer.</summary>
    public const string AnswerPath = Folder + "/Answer";

    /// <summary>Resource path of the quiz table's data-info file (made by the quiz importer, not here).</summary>
    public const string DataInfoPath = "00. DataInfo/QuizDataInfo";

    /// <summary>The file name ending of templates.</summary>
    public const string Extension = ".template.json";

    /// <summary>Resource path of the background of main stage <paramref name="mainIndex"/> (0 to 5).</summary>
    public static string BackgroundPath(int mainIndex) => Folder + "/Backgrounds/Background_" + (mainIndex + 1);

    /// <summary>Resource path of the effect named <paramref name="name"/>.</summary>
    public static string EffectPath(string name) => Folder + "/Effects/" + name;

    /// <summary>Every generated template: its resource path and the text of its file, the game scene last.</summary>
    /// <exception cref="InvalidOperationException">A template refers to something the format cannot express.</exception>
    public static IReadOnlyList<(string Path, string Text)> Generate()
    {
        var files = new List<(string Path, string Text)>();
        var registered = new List<string>();
        var made = new List<SceneObject>();
        try
        {
            SceneObject Add(string path, SceneObject template)
            {
                made.Add(template);
                files.Add((path, Write(template, path)));
                ResourceStore.Register(path, template);
                registered.Add(path);
                return template;
            }

            var dataInfo = new TextAsset("QuizDataInfo", Array.Empty<byte>());
            ResourceStore.Register(DataInfoPath, dataInfo);
            registered.Add(DataInfoPath);

            var backgrounds = new SceneObject[VlScene_MainGame.NBackgroundInfo.MaxBackgroundCount];
            for (var i = 0; i < backgrounds.Length; i++)
                backgrounds[i] = Add(BackgroundPath(i), BackgroundTemplates.Build(i));
            var runner = Add(RunnerPath, RunnerTemplate.Build());
            var effects = EffectTemplates.Effects.ToDictionary(e => e.Name, e => Add(EffectPath(e.Name), EffectTemplates.Build(e.Name)));
            var answer = Add(AnswerPath, AnswerTemplate.Build());
            // The obstacle kinds as the layout tool writes them (it writes their files); registered here so that the
            // scene refers to them by their paths.
            var writer = layout.LayoutArtModels.Writer();
            var trapKinds = new SceneObject?[Enum.GetValues<eTemplateType>().Length];
            foreach (var kind in Enum.GetValues<eTemplateType>())
            {
                var path = VlStageLayout.KindTemplatePath(kind);
                var template = TemplateReader.Read(writer.WriteObstacleTemplate(kind), path);
                made.Add(template);
                ResourceStore.Register(path, template);
                registered.Add(path);
                trapKinds[(int)kind] = template;
            }

            var scene = GameSceneTemplate.Build(new GameTemplates(dataInfo, backgrounds, runner, effects, answer, trapKinds));
            made.Add(scene);
            files.Add((GameScenePath, Write(scene, GameScenePath)));
            return files;
        }
        finally
        {
            foreach (var path in registered)
                ResourceStore.Unregister(path);
            foreach (var template in made)
                SceneObject.DestroyImmediate(template);
        }
    }

    /// <summary>The file of resource path <paramref name="path"/> under <paramref name="resourceRoot"/>.</summary>
    public static string FileOf(string resourceRoot, string path) =>
        Path.Combine(resourceRoot, Path.Combine(path.Split('/'))) + Extension;

    private static string Write(SceneObject template, string path)
    {
        var omissions = new List<string>();
        // Compact: nobody edits a generated template by hand, and the readable form of the game scene alone is 2.9 MB.
        var text = TemplateWriter.Write(template, omissions, indented: false);
        if (omissions.Count > 0)
            throw new InvalidOperationException(path + ": " + string.Join("; ", omissions));
        // The same bytes on every machine: "\n" line ends and a closing newline.
        return text.Replace("\r\n", "\n", StringComparison.Ordinal) + "\n";
    }

    /// <summary>The UTF-8 bytes (no byte-order mark) of a generated text.</summary>
    public static byte[] Bytes(string text) => new UTF8Encoding(false).GetBytes(text);
}
