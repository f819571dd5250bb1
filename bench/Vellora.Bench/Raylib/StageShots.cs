using Kesto.Vellora;
using Kesto.Vellora.Desktop;
using Orla;
using Orla.Raylib.Platform;

namespace Vellora.Bench.Raylib;

/// <summary>
/// Screenshots of the shipped game for review (run under xvfb-run without a display): main stages 1 and 6 in a
/// 1280 × 720 window at the "ready" banner, the "start" banner, a few moments of running (a hit and a candy boost
/// included) and the result popup; the lobby and its sub-stage choice on the way back from a stage. Stepped in frames of 1/60 s, so every run gives the same pictures.
/// </summary>
public static class StageShots
{
    public static int Run(string folder)
    {
        Log.Sink = new QuietSink();
        Directory.CreateDirectory(folder);
        foreach (var main in new[] { 1, 6 })
        {
            var stage = new StageChoice(3, main, 1);
            using var window = StageWindow.Open(stage, seed: 1, new WindowOptions { VSync = false, Resizable = false }, out var error);
            if (window is null)
            {
                Console.Error.WriteLine(error);
                return 1;
            }

            var prefix = Path.Combine(folder, "stage" + main + "_");
            var scene = window.Stage;
            var ready = scene.Window!.GuiSetting.ReadyAnimUI!;
            var start = scene.Window.GuiSetting.StartAnimUI!;
            window.StepUntil(() => ready.ActiveSelf && ready.Transform.LocalScale.X > 1.2f, 600);
            window.Screenshot(prefix + "1_ready.png");
            window.StepUntil(() => start.ActiveSelf && start.Transform.LocalScale.X > 1.2f, 600);
            window.Screenshot(prefix + "2_start.png");
            window.StepUntil(() => window.Running, 600);
            window.Step(60 * 12);
            window.Screenshot(prefix + "3_running.png");
            scene.StageInfo.CandyItemCount = 1;
            scene.MainActor?.TryUseCandy();
            window.Step(30);
            window.Screenshot(prefix + "4_boost.png");
            window.Step(60 * 50);
            window.Screenshot(prefix + "5_bend.png");
            scene.Window.OnClick_Pause();
            window.Step(20);
            window.Screenshot(prefix + "6_pause.png");
            scene.Window.OnClick_Help();
            window.Step(20);
            window.Screenshot(prefix + "6_help.png");
            scene.Window.OnClick_PrevPopUp();
            scene.Window.OnClick_Continue();
            window.Step(20);

            // The reactions to a hit and to a right answer, as the obstacles and the quiz will call them.
            var runner = scene.MainActor!;
            runner.Animator!.SetTrigger("Damage");
            VlEffectManager.Instance!.Add<VlEffectBase>(VlEffectManager.Instance.Templates.TrapHitEffect!, runner.Transform.Position + new System.Numerics.Vector3(0.4f, 0.4f, 0f));
            window.Step(9);
            window.Screenshot(prefix + "6_hit.png");
            window.Step(60);
            scene.CorrectQuiz();
            VlEffectManager.Instance.Add<VlEffectBase>(VlEffectManager.Instance.Templates.AnswerEffect!, runner.Transform.Position + new System.Numerics.Vector3(2f, 1f, 0f));
            window.Step(14);
            window.Screenshot(prefix + "6_correct.png");
            window.StepUntil(() => HeadlessStage.ResultShown(scene), 60 * 200);
            window.Step(30);
            window.Screenshot(prefix + "7_result.png");
        }

        using (var lobby = StageWindow.Open(null, seed: 1, new WindowOptions { VSync = false, Resizable = false }, out var error))
        {
            if (lobby is null)
            {
                Console.Error.WriteLine(error);
                return 1;
            }

            lobby.Step(200);
            lobby.Screenshot(Path.Combine(folder, "lobby_1.png"));
            // As a grade 3 guest into main stage 1, level 1.
            var window = lobby.Root.Scene_Lobby!.Window!;
            window.OnClickGuestLogin();
            window.OnClickGuestLoginGradeSelect("3학년");
            window.OnClickGradeSelect();
            window.OnClickLobbyButton(1);
            window.OnClickMainStageSelect(1);
            window.OnClickSubStageSelect(1);
            lobby.StepUntil(() => lobby.Running, 600);
            lobby.Step(60);
            lobby.Stage.Window!.OnClickExit();
            lobby.Step(150);
            lobby.Screenshot(Path.Combine(folder, "lobby_2_substage.png"));
        }

        Console.WriteLine("screenshots in " + Path.GetFullPath(folder));
        return 0;
    }

    private sealed class QuietSink : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            if (level >= LogLevel.Warning)
                Console.Error.WriteLine(message);
        }
    }
}
