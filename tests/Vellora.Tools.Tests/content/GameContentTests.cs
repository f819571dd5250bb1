/*
 * Guards the generated templates from two sides: as files, which must equal the generator's output
 * and survive a read and write, and as a game, which is opened, clicked through and run frame by
 * frame. The file tests call GenerateContentCommand and GameContent on the source resources or on
 * a temporary copy. The play tests open a ShippedGame, step it until a condition holds, then look
 * at the window, the stage and the log. Engine state is shared by the whole process, so the file
 * tests reset it before and after.
 */
using System.Text;
using Kesto;
using Kesto.Vellora;
using Kesto.Vellora.Desktop;
using Kesto.Vellora.Tools.content.templates;
using Orla;
using Orla.Animation;
using Orla.UI;

namespace Vellora.Tools.Tests.content;

/// <summary>The generated game templates: shipped as generated, complete, and a game that plays.</summary>
[Collection(StageCollection.Name)]
public sealed class GameContentTests
{
    /// <summary>
    /// Points into the repository's source tree, so the checks see the files as they are kept
    /// there.
    /// </summary>
    private static string SourceResources => Path.Combine(RepoPaths.Root, "src", "Vellora", "Assets", "Resources");

    [Fact]
    public void The_shipped_templates_are_exactly_what_the_generator_makes()
    {
        Engine.Reset();
        var output = new StringWriter();
        var error = new StringWriter();

        var code = GenerateContentCommand.Run(["check", "--resources", SourceResources], output, error);

        // The message joins both writers, so a failing run shows which templates differ.
        Assert.True(code == 0, output + error.ToString());
        Assert.Contains(GameContent.GameScenePath, GameContent.Generate().Select(f => f.Path));
        // The game and the generator each hold this path, and the game starts from the generated
        // scene only while the two agree.
        Assert.Equal(GameContent.GameScenePath, GameStart.GameScenePath);
        Engine.Reset();
    }

    [Fact]
    public void Generated_templates_are_compact_and_the_hand_made_ones_stay_readable()
    {
        Engine.Reset();
        foreach (var (path, text) in GameContent.Generate())
            Assert.True(text.Count(c => c == '\n') == 1, path + " is not written on one line");
        var layouts = Path.Combine(SourceResources, "00. DataInfo", "ObjectDatas");
        // Indented JSON would have lines that begin with a space, so this shows that the layouts
        // are stored without indentation.
        foreach (var file in Directory.GetFiles(layouts, "*.template.json", SearchOption.AllDirectories))
            Assert.DoesNotContain(File.ReadLines(file), line => line.StartsWith(' '));
        // The framework's windows are edited by hand.
        var window = File.ReadAllText(Path.Combine(RepoPaths.Root, "src", "Kesto", "Resources", "KWindow_MessageBox.template.json"));
        // The needle holds a line break and two spaces, so it is found only while the file is
        // still indented.
        Assert.Contains("\n  \"root\": {", window);
        Engine.Reset();
    }

    [Fact]
    public void A_changed_or_unknown_template_fails_the_check_and_generate_mends_it()
    {
        Engine.Reset();
        var resources = Directory.CreateTempSubdirectory("vellora-content-").FullName;
        try
        {
            // The folder starts with nothing but the textures, so the templates in it all come
            // from the generate call below.
            CopyFolder(Path.Combine(SourceResources, "Textures"), Path.Combine(resources, "Textures"));
            Assert.Equal(0, GenerateContentCommand.Run(["generate", "--resources", resources], TextWriter.Null, TextWriter.Null));
            var runner = GameContent.FileOf(resources, GameContent.RunnerPath);
            // One trailing space leaves the JSON's meaning alone, so the check has to compare the
            // text exactly.
            File.AppendAllText(runner, " ");
            var stale = Path.Combine(resources, GameContent.Folder, "Old.template.json");
            File.WriteAllText(stale, "{}");

            var report = new StringWriter();
            Assert.Equal(1, GenerateContentCommand.Run(["check", "--resources", resources], report, TextWriter.Null));
            Assert.Contains("differs " + Path.Combine(GameContent.Folder, "Runner.template.json"), report.ToString());
            Assert.Contains("not generated " + Path.Combine(GameContent.Folder, "Old.template.json"), report.ToString());

            // Generate must rewrite the changed Runner and delete Old, which it does not know; the
            // check after it then passes.
            Assert.Equal(0, GenerateContentCommand.Run(["generate", "--resources", resources], TextWriter.Null, TextWriter.Null));
            Assert.False(File.Exists(stale));
            Assert.Equal(0, GenerateContentCommand.Run(["check", "--resources", resources], TextWriter.Null, TextWriter.Null));
            // The option has no folder after it, which is a usage error (2) and not a difference
            // between files (1).
            Assert.Equal(2, GenerateContentCommand.Run(["check", "--resources"], TextWriter.Null, TextWriter.Null));
        }
        finally
        {
            Directory.Delete(resources, recursive: true);
            Engine.Reset();
        }
    }

    [Fact]
    public void Every_shipped_template_reads_back_to_the_same_text_so_the_writer_drops_nothing()
    {
        Engine.Reset();
        // The component types and the resource root are set up before the first read, so that the
        // references in a template can be resolved.
        VlGame.RegisterComponents();
        ResourceStore.AddRoot(SourceResources);
        var lines = LogCapture.Run(() =>
        {
            foreach (var (path, _) in GameContent.Generate())
            {
                var text = File.ReadAllText(GameContent.FileOf(SourceResources, path));
                var read = TemplateReader.Read(text, path);
                // The writer's line breaks are brought to \n and the closing one is added, so the
                // comparison does not depend on the platform.
                var again = GameContent.Bytes(TemplateWriter.Write(read, indented: false).Replace("\r\n", "\n", StringComparison.Ordinal) + "\n");
                Assert.True(Encoding.UTF8.GetBytes(text).AsSpan().SequenceEqual(again), path + " does not write back the same");
            }
        });

        // Equal text alone would not show a reference that failed to resolve while reading; that
        // appears in the log, so the captured lines are searched too.
        Assert.DoesNotContain(lines, l => l.Contains("does not resolve", StringComparison.Ordinal) || l.Contains("no object at path", StringComparison.Ordinal));
        Engine.Reset();
    }

    [Fact]
    public void The_in_game_window_has_every_part_wired_and_every_operation_bound()
    {
        using var game = new ShippedGame(null);
        var window = game.Window;

        // WiredFields hands out the missing values as well, each with its place, so a failure
        // names the field or array entry.
        foreach (var (owner, value) in WiredFields(window))
            Assert.True(value is not null, owner + " is not wired");
        foreach (var popup in new[] { ePopupType.Help, ePopupType.Pause, ePopupType.Result, ePopupType.RankInfo })
            Assert.NotNull(window.Setting.Get(popup));
        Assert.NotNull(game.Stage.Quiz!.QuestionRoot);
        Assert.NotNull(game.Stage.Quiz.QuestionText);
        Assert.NotNull(game.Root.Scene_Lobby!.Window!.Setting.Get(ePopupType.SubStageSelect));

        var buttons = window.SceneObject.GetComponentsInChildren<Button>(includeInactive: true);
        // Collects the operations over all buttons, hidden ones included, because several of them
        // sit in popups that are closed at this point.
        var bound = new HashSet<string>();
        foreach (var button in buttons)
        {
            for (var i = 0; i < button.ClickBindings.Count; i++)
            {
                Assert.True(button.IsClickBindingResolved(i), button.SceneObject.Name + " binding " + i + " does not resolve");
                bound.Add(button.ClickBindings[i].Operation);
            }
        }

        string[] operations =
        [
            nameof(VlWindow_MainGame.OnClick_Help), nameof(VlWindow_MainGame.OnClick_Pause), nameof(VlWindow_MainGame.OnClick_Continue),
            nameof(VlWindow_MainGame.OnClick_PrevPopUp), nameof(VlWindow_MainGame.OnClick_Home), nameof(VlWindow_MainGame.OnClickRetry),
            nameof(VlWindow_MainGame.OnClickExit), nameof(VlWindow_MainGame.OnClick_PrevQuestion), nameof(VlWindow_MainGame.OnClick_NextQuestion),
            nameof(VlWindow_MainGame.OnClickRankInfo), nameof(VlWindow_MainGame.OnClickCloseRankInfo), nameof(VlWindow_MainGame.OnClick_UseCandy),
        ];
        // Except leaves the listed operations that no button calls. A button may call an operation
        // that is not in the list.
        Assert.Empty(operations.Except(bound));
        Assert.DoesNotContain(game.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_lobby_opens_first_behind_the_splash_and_a_grade_3_guest_plays_main_stage_1_level_1()
    {
        using var game = new ShippedGame(null);
        // With no stage chosen the game opens the lobby; the splash still covers it, and the main
        // game's window exists but is switched off.
        game.StepUntil(() => KScene.Current is VlScene_Lobby, 1f);
        var lobby = game.Root.Scene_Lobby!.Window!;
        Assert.True(lobby.SceneObject.ActiveSelf);
        Assert.False(game.Window.SceneObject.ActiveSelf);
        Assert.True(FadeInOutManager.IsShowing);
        game.StepUntil(() => !FadeInOutManager.IsShowing, 5f);
        // Without a school server: the lobby's own sign-in (the school-server sign-in is walked in ShippedSignInTests).
        VlWindow_Lobby.Session = null!;

        // Each press relies on the popup that the one before it opened, so the order is that of a
        // guest's way through the lobby: sign-in, grade, stage, level.
        Press(lobby, "MainScreen/Buttons/StartButton");
        Assert.Equal(ePopupType.Login, lobby.CurrentPopupType);
        Press(lobby, "LoginPopup/Panel/GuestButton");
        Press(lobby, "GradeSelectPopup/Panel/GradeTab");
        Press(lobby, "GradeSelectPopup/Panel/GradeList/Grade3");
        Press(lobby, "GradeSelectPopup/Panel/ConfirmButton");
        Press(lobby, "LobbyPopup/Panel/Buttons/StagesButton");
        Press(lobby, "StageSelectPopup/Panel/Stages/Stage1");
        Press(lobby, "SubStageSelectPopup/Panel/Levels/Level1");
        game.StepUntil(() => game.Running, 10f);

        // The choices must have reached the shared data centre, from which they are compared here
        // with what was pressed.
        Assert.Equal((eGrade.Es3, eMainStage.One, eSubStage.One), (VlNetDataCenter.Grade, VlNetDataCenter.MainStage, VlNetDataCenter.SubStage));
        Assert.False(lobby.SceneObject.ActiveSelf);
        Assert.Equal("Background_SchoolYard", game.Stage.Background!.Name);
        Assert.NotNull(game.Stage.MainActor);
        Assert.DoesNotContain(game.Lines, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_start_straight_into_a_stage_shows_no_splash()
    {
        using var game = new ShippedGame(new StageChoice(3, 2, 1));
        game.StepUntil(() => game.Running, 10f);

        Assert.False(FadeInOutManager.IsShowing);
        // Looks through the scene objects too, so a splash that is active without reporting itself
        // as showing would also fail.
        Assert.DoesNotContain(SceneObject.FindAll<FadeInOutManager>(), s => s.SceneObject.ActiveSelf);
    }

    // Clicks the button at a path below the lobby window, as the pointer would: it must be shown and reachable.
    private static void Press(VlWindow_Lobby lobby, string path)
    {
        // Walks down one name at a time and throws with the missing name, so a renamed node is
        // easy to find.
        var node = lobby.Transform;
        foreach (var name in path.Split('/'))
            node = node.FindChild(name) ?? throw new InvalidOperationException("no " + name + " in " + path);
        // The Button component sits on the "Face" child, so the paths name its parent.
        var button = node.FindChild("Face")!.SceneObject.GetComponent<Button>()!;
        Assert.True(button.Click(), path + " is not shown");
        // Gives the game 0.1 s to react, so the next popup can be up before the following press.
        ShippedGame.Step(0.1f);
    }

    [Fact]
    public void The_runner_runs_its_cycle_at_the_animation_factor_and_comes_back_from_a_damage_reaction()
    {
        using var game = new ShippedGame(new StageChoice(3, 1, 1));
        game.StepUntil(() => game.Running, 10f);
        var runner = game.Stage.MainActor!;
        var machine = runner.Animator!;
        var leg = runner.Transform.FindChild("Model")!.FindChild("LeftLeg")!;

        // The stage sets the speed before the runner exists, so the factor follows from the first change on.
        game.Stage.BGMoveSpeed = VlScene_MainGame.MaxBackgroundMoveSpeed;
        Assert.Equal(2.35f, machine.Speed, 3);
        Assert.Equal("Run", machine.CurrentState);
        var swing = new List<float>();
        // The leg's Z angle is sampled over 30 frames; more than 20 distinct values show a moving
        // leg, where a frozen one would give a single value.
        for (var i = 0; i < 30; i++)
        {
            Engine.Step(HeadlessStage.FrameSeconds);
            swing.Add(OrlaMath.ToEuler(leg.LocalRotation).Z);
        }

        Assert.True(swing.Distinct().Count() > 20, "the leg does not swing");
        // Clears a Run trigger that may still be waiting, so that Damage is the only one of the
        // two set for the next frame.
        machine.ResetTrigger("Run");
        machine.SetTrigger("Damage");
        Engine.Step(HeadlessStage.FrameSeconds);
        Assert.Equal("Damage", machine.CurrentState);
        // The state's length is divided by the machine's speed to get real time: a 0.47 s state at
        // 2.35 lasts 0.2 s. The extra 0.3 s leaves room for the change back to Run.
        ShippedGame.Step(machine.States.Single(st => st.Name == "Damage").Length / machine.Speed + 0.3f);
        Assert.Equal("Run", machine.CurrentState);
    }

    [Theory]
    [InlineData(1, VlScene_MainGame.InitBackgroundMoveSpeed)]
    [InlineData(1, VlScene_MainGame.MaxBackgroundMoveSpeed)]
    [InlineData(4, 11.5f)]
    [InlineData(6, VlScene_MainGame.InitBackgroundMoveSpeed)]
    [InlineData(6, VlScene_MainGame.MaxBackgroundMoveSpeed)]
    public void The_runner_jumps_at_every_jump_trigger_and_is_in_the_air_over_the_gap_after_it(int mainStage, float speed)
    {
        using var game = new ShippedGame(new StageChoice(3, mainStage, 1));
        game.StepUntil(() => game.Running, 10f);
        var runner = game.Stage.MainActor!;
        var half = RunnerArtHalfDepth(runner);
        var crossings = 0;
        // Remembers the last frame, so a gap counts once, on the frame the runner first gets over
        // it, however many frames the crossing takes.
        var wasOver = false;
        for (var frame = 0; frame < 60 * 30; frame++)
        {
            // Set before each step, so that the frame starts at the tested speed whatever the
            // stage did to it in the one before.
            game.Stage.BGMoveSpeed = speed;
            Engine.Step(HeadlessStage.FrameSeconds);
            var x = runner.Transform.Position.X;
            // Two spans overlap when each begins before the other ends. With half = 0.5 and a gap
            // from 2 to 4, the runner is over it while x is between 1.5 and 4.5.
            var over = Gaps(game.Stage).Any(g => x + half > g.Min && x - half < g.Max);
            if (over)
                Assert.True(runner.Transform.Position.Y > 0.02f, $"the runner touches the gap at y {runner.Transform.Position.Y} (frame {frame})");
            if (over && !wasOver)
                crossings++;
            wasOver = over;
        }

        // Expects two gaps per 100 units of track, less one for where the run starts and stops. At
        // 11.5 over 30 s that is 345 units, 6.9 cut down to 6, so at least 5 crossings.
        Assert.True(crossings >= (int)(speed * 30f / WorldLayoutLength * 2f) - 1, crossings + " gaps crossed");
        // One jump for each gap, and possibly one more, since the run can end after a jump has
        // begun but before the gap is reached.
        Assert.InRange(game.Lines.Count(l => l.Text.Contains("Player Jump!!!!!!", StringComparison.Ordinal)), crossings, crossings + 1);
    }

    [Theory]
    [InlineData("1-1")]
    [InlineData("6-6")]
    public void A_stage_of_the_shipped_game_runs_its_180_seconds_to_the_result(string stage)
    {
        Assert.True(StageChoice.TryParse(stage, 3, out var choice));
        // The game is prepared but not opened, because HeadlessStage.Run below is given the stage
        // to play.
        using var game = new ShippedGame(null, open: false);

        // Steered, as a pupil would: the layouts put obstacles on every lane now and then.
        var report = HeadlessStage.Run(choice!, null, out var error, eAutoPilotMode.Correct);

        Assert.NotNull(report);
        Assert.Null(error);
        Assert.True(report!.Ended);
        // Every hit costs 10 s of the clock.
        Assert.InRange(report.StageSeconds, VlScene_MainGame.NStageInfo.TotalTime - 10f * report.Hits - 0.1f, VlScene_MainGame.NStageInfo.TotalTime + 0.1f);
        // A lower bound on the distance: 7 units a second, less 3.5 for each hit and 2 to spare. A
        // run of 160 s with 2 hits must reach 1120 - 7 - 2 = 1111 units.
        Assert.True(report.MaxDistance >= 7f * report.StageSeconds - 3.5f * report.Hits - 2f, report.ToJson());
        Assert.Equal(choice!.Name, report.Stage);
        var result = VlRoot.Instance!.Scene_MainGame!.Window!.ResultInfo;
        // The result window must show the same score and count as the report, with its answer text
        // left empty.
        Assert.Equal((report.Score.ToString(), report.Correct.ToString(), string.Empty),
            (result.ScoreText!.Text, result.CorrectCountText!.Text, result.AnswerText!.Text));
        Assert.True(result.Succeeded!.ActiveSelf);
        Assert.False(result.Failed!.ActiveSelf);
    }

    /// <summary>
    /// The track length that the expected number of gaps is worked out from.
    /// </summary>
    private const float WorldLayoutLength = 100f;

    /// <summary>
    /// Half of the collider's size along X, the direction in which the track passes under the
    /// runner.
    /// </summary>
    private static float RunnerArtHalfDepth(VlMainActor runner) => runner.GetComponent<BoxCollider>()!.Size.X / 2f;

    // The gaps of the background and its clone in world x: each "Gap" box's centre and length.
    private static IEnumerable<(float Min, float Max)> Gaps(VlScene_MainGame stage)
    {
        // The background and the children of the clone root are both searched, since the runner
        // passes from one onto the other.
        var roots = new List<SceneObject> { stage.Background! };
        roots.AddRange(Enumerable.Range(0, stage.BackgroundInfo.CloneRoot!.ChildCount).Select(i => stage.BackgroundInfo.CloneRoot.GetChild(i).SceneObject));
        foreach (var root in roots)
        {
            foreach (var renderer in root.GetComponentsInChildren<Orla.Rendering.MeshRenderer>())
            {
                if (renderer.SceneObject.Name != "Gap")
                    continue;
                // World bounds are read anew on each call, so the gaps follow the moving
                // background; the caller asks again after every step.
                var bounds = renderer.WorldBounds;
                yield return (bounds.Min.X, bounds.Max.X);
            }
        }
    }

    // Every scene-object, component and array entry among the window's settings, by where it sits.
    private static IEnumerable<(string Owner, object? Value)> WiredFields(VlWindow_MainGame window)
    {
        // These records are searched by reflection, so a public field added to one of them is
        // covered without a change here.
        object[] records = [window.GuiSetting, window.TimerInfo, window.ScoreInfo, window.ItemInfo, window.ResultInfo, window.InputSetting];
        foreach (var record in records)
        {
            foreach (var field in record.GetType().GetFields())
            {
                var value = field.GetValue(record);
                // The candy button is left out, so the wiring test makes no demand on it.
                if (field.Name == nameof(VlWindow_MainGame.NItemInfo.CandyButton))
                    continue;
                if (value is Array array)
                {
                    // Entries are handed out one by one with their index, so an empty slot is
                    // reported by its position.
                    for (var i = 0; i < array.Length; i++)
                        yield return (record.GetType().Name + "." + field.Name + "[" + i + "]", array.GetValue(i));
                }
                else if (typeof(Component).IsAssignableFrom(field.FieldType) || field.FieldType == typeof(SceneObject))
                {
                    // The declared type decides here and not the value, because a field that was
                    // never wired holds null and must still be handed out.
                    yield return (record.GetType().Name + "." + field.Name, value);
                }
            }
        }

        // These belong to the window itself and not to one of the records, so they are added by
        // name.
        yield return (nameof(window.PostWindow), window.PostWindow);
        yield return (nameof(window.CurrentMoveDistanceText), window.CurrentMoveDistanceText);
        yield return (nameof(window.CurrentMoveSpeed), window.CurrentMoveSpeed);
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            // Creates the subfolder before the copy, since File.Copy does not create folders. It
            // does not overwrite either, so the target must not hold these files yet.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
