/*
 * Checks the window manager: loading, reusing, hiding and destroying windows, fading the screen,
 * the message box and its callbacks, button locks, the loading window and list items. The
 * constructor builds a canvas with a fade image and the manager on one root object, and Dispose
 * clears the static singleton, asset type and asset cache. Windows open asynchronously, so tests
 * pass the task to RunFrames, which runs frames and hands back the result. One message box object
 * is reused for each question, so several tests check that a callback belongs to a single
 * question.
 */
using System.Numerics;
using Orla;
using Orla.UI;

namespace Kesto.Tests.presentation;

public class KWindowManagerTests : FrameworkEngineTest
{
    private readonly KWindowManager _manager;
    private readonly UiImage _fade;

    public KWindowManagerTests()
    {
        KSingleton<KWindowManager>.ResetForTests();
        KAssetManager.DefaultAssetType = eAssetType.OrlaResources;
        // Drops assets cached by earlier tests, so each test loads its templates anew.
        KAssetManager.ReleaseCachingAssets();
        var root = SceneObject.Create("UI");
        // The root stays inactive until the canvas, the fade image and the manager's reference to
        // it are in place, so the manager's start-up finds them all.
        root.SetActive(false);
        root.AddComponent<Canvas>();
        var fade = SceneObject.Create("Fade", root.Transform);
        _fade = fade.AddComponent<UiImage>();
        fade.SetActive(false);
        _manager = root.AddComponent<KWindowManager>();
        _manager._fade_image = _fade;
        root.SetActive(true);
    }

    public override void Dispose()
    {
        KAssetManager.DefaultAssetType = eAssetType.AddressableAsset;
        KAssetManager.ReleaseCachingAssets();
        KSingleton<KWindowManager>.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void Opening_twice_loads_the_shipped_template_once_and_reshows_it()
    {
        var first = RunFrames(_manager.OpenWindowAsync<KWindow_MessageBox>(false));
        Assert.NotNull(first);
        // Closing with false only hides the window. It stays in the manager's list, which is why
        // the next opening returns the same object.
        _manager.CloseWindow(first, false);
        Assert.False(_manager.IsOpend<KWindow_MessageBox>());

        var second = RunFrames(_manager.OpenWindowAsync<KWindow_MessageBox>(false));

        Assert.Same(first, second);
        Assert.Single(_manager.Windows);
        Assert.True(_manager.IsOpend<KWindow_MessageBox>());
        Assert.Same(_manager.BaseCanvas!.Transform, second!.Transform.Parent);
        // A reopened window is moved to the last place among its siblings under the base canvas.
        Assert.Equal(second.Transform.Parent!.ChildCount - 1, second.Transform.SiblingIndex);
    }

    [Fact]
    public void Opening_again_while_the_first_load_is_under_way_shares_that_load()
    {
        // No frame runs between these requests, so the second call arrives while the first load is
        // still pending and must join it. The same holds for the two message boxes.
        var first = _manager.OpenWindowAsync<KWindow_Loading>();
        var second = _manager.OpenWindowAsync<KWindow_Loading>();
        var shown = new List<Task>
        {
            _manager.ShowMessageBox(eMessageBoxType.OK, "first"),
            _manager.ShowMessageBox(eMessageBoxType.OK, "second"),
        };

        Assert.Same(RunFrames(first), RunFrames(second));
        RunFrames(Task.WhenAll(shown));
        // One loading window and one message box, although four requests were made; the box shows
        // the text of the later request.
        Assert.Equal(2, _manager.Windows.Count);
        Assert.Equal("second", _manager.MessageBox!.Message);
    }

    [Fact]
    public void Toggling_shows_at_a_position_and_then_hides_without_destroying()
    {
        RunFrames(_manager.ToggleWindowAsync<KWindow_Loading>(10, 20));
        var window = _manager.FindWindow<KWindow_Loading>()!;
        Assert.True(window.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(10, 20), window.GetComponent<LayoutRect>()!.AnchoredPosition);

        RunFrames(_manager.ToggleWindowAsync<KWindow_Loading>(10, 20));
        Assert.False(window.SceneObject.ActiveSelf);
        Assert.False(window.IsDestroyed);

        // Closing by type without an argument destroys the window and takes it off the list,
        // whereas toggling only hid it.
        _manager.CloseWindow<KWindow_Loading>();
        Step();
        Assert.True(window.IsDestroyed);
        Assert.Empty(_manager.Windows);
    }

    [Fact]
    public void A_window_without_a_template_logs_and_yields_nothing()
    {
        Assert.Null(RunFrames(_manager.OpenWindowAsync<NoTemplateWindow>()));
        Assert.Contains("[Error]Cant Found Window-NoTemplateWindow", Errors);
    }

    private sealed class NoTemplateWindow : KWindow_base
    {
    }

    [Fact]
    public void A_template_without_the_window_component_leaves_nothing_behind()
    {
        // The template is registered under the bare class name, where the manager looks it up. It
        // loads, but its instance lacks the window component and has to be destroyed again; the
        // Step lets that happen.
        ResourceStore.Register(nameof(PlainWindow), SceneObject.CreateTemplate(nameof(PlainWindow)));
        try
        {
            Assert.Null(RunFrames(_manager.OpenWindowAsync<PlainWindow>()));
            Step();
            Assert.Null(SceneObject.Find(nameof(PlainWindow)));
            Assert.Empty(_manager.Windows);
        }
        finally
        {
            ResourceStore.Unregister(nameof(PlainWindow));
        }
    }

    private sealed class PlainWindow : KWindow_base
    {
    }

    [Fact]
    public void Fading_with_no_duration_runs_the_step_at_once()
    {
        var ran = false;
        // With a duration of 0 the step runs inside the call, so no frame is needed and the fade
        // image is never left showing.
        _manager.FadeOutIn(0f, () => ran = true);
        Assert.True(ran);
        Assert.False(_fade.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Fading_runs_the_step_after_the_fade_in_and_shows_the_screen_half_a_second_after_the_fade_out()
    {
        var ranAt = -1f;
        var clock = 0f;
        _manager.FadeOutIn(1f, () => ranAt = clock);
        Assert.True(_fade.SceneObject.ActiveSelf);

        // The limit of 10 seconds ends the loop even if the image never goes away. The clock
        // advances after each frame, so ranAt holds the time at which the frame that ran the step
        // began.
        while (_fade.SceneObject.ActiveSelf && clock < 10f)
        {
            Step(1, 0.1f);
            clock += 0.1f;
        }

        // The step is due after the fade of one second. The second range covers another second of
        // fading plus the half-second wait, 1.5 in all, with some room for whole frames.
        Assert.InRange(ranAt, 0.9f, 1.2f);
        Assert.InRange(clock - ranAt, 1.4f, 1.8f);
    }

    [Fact]
    public void A_yes_no_box_shows_two_buttons_and_reports_the_press_to_its_own_callback_only()
    {
        var first = new List<eMessageBoxButton>();
        var second = new List<eMessageBoxButton>();

        RunFrames(_manager.ShowMessageBox(eMessageBoxType.YESNO, "계속할까요?", first.Add));
        var box = _manager.MessageBox!;
        Assert.True(box._button_yes!.ActiveSelf);
        Assert.True(box._button_no!.ActiveSelf);
        Assert.False(box._button_ok!.ActiveSelf);
        Assert.Equal("계속할까요?", box.Message);

        // Pressing the button hides the box and reports YES once. The box is then reused with
        // another callback, and the first list must not grow.
        Assert.True(box._button_yes.GetComponent<Button>()!.Click());
        Assert.False(box.SceneObject.ActiveSelf);
        Assert.Equal(new[] { eMessageBoxButton.YES }, first);

        RunFrames(_manager.ShowMessageBox(eMessageBoxType.OK, "done", second.Add));
        Assert.Same(box, _manager.MessageBox);
        box.OnClick_OK();
        Assert.Equal(new[] { eMessageBoxButton.YES }, first);
        Assert.Equal(new[] { eMessageBoxButton.OK }, second);
    }

    [Fact]
    public void A_box_shown_from_a_result_callback_keeps_its_own_callback()
    {
        var answers = new List<string>();
        RunFrames(_manager.ShowMessageBox(eMessageBoxType.YESNO, "저장할까요?", first =>
        {
            answers.Add("first " + first);
            // The template is already loaded, so this nested box opens within the click. The click
            // must therefore hide the box and let go of the old callback before calling it;
            // otherwise it would close the new box or lose its callback.
            TaskRunner.Forget(_manager.ShowMessageBox(eMessageBoxType.OK, "저장했어요", second => answers.Add("second " + second)), "chained box");
        }));
        var box = _manager.MessageBox!;

        box.OnClick_Yes();
        Assert.True(box.SceneObject.ActiveSelf);
        Assert.True(box._button_ok!.ActiveSelf);
        box.OnClick_OK();

        Assert.Equal(new[] { "first YES", "second OK" }, answers);
        Assert.False(box.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_question_that_asks_itself_again_hears_each_answer_once()
    {
        var answers = new List<eMessageBoxButton>();
        // Passes itself as the callback again after each NO, so a callback that was added to the
        // old one instead of replacing it would record an answer twice.
        void Ask(eMessageBoxButton answer)
        {
            answers.Add(answer);
            if (answer == eMessageBoxButton.NO)
                TaskRunner.Forget(_manager.ShowMessageBox(eMessageBoxType.YESNO, "다시 할까요?", Ask), "retry box");
        }

        RunFrames(_manager.ShowMessageBox(eMessageBoxType.YESNO, "다시 할까요?", Ask));
        var box = _manager.MessageBox!;
        box.OnClick_No();
        box.OnClick_No();
        box.OnClick_Yes();
        // The first YES closed the box and used up the callback, so this second press must add
        // nothing to the three answers.
        box.OnClick_Yes();

        Assert.Equal(new[] { eMessageBoxButton.NO, eMessageBoxButton.NO, eMessageBoxButton.YES }, answers);
    }

    [Fact]
    public void A_box_closed_without_an_answer_takes_its_callback_with_it()
    {
        var answers = new List<string>();
        RunFrames(_manager.ShowMessageBox(eMessageBoxType.YESNO, "그만할까요?", answer => answers.Add("quit " + answer)));
        // Closing without a press must drop the pending callback; otherwise the YES below would
        // also record a quit answer.
        _manager.CloseAllWindows();

        RunFrames(_manager.ShowMessageBox(eMessageBoxType.YESNO, "다시 할까요?", answer => answers.Add("retry " + answer)));
        _manager.MessageBox!.OnClick_Yes();

        Assert.Equal(new[] { "retry YES" }, answers);
    }

    [Fact]
    public void An_early_unlock_re_enables_the_buttons_without_the_error_action()
    {
        RunFrames(_manager.ShowMessageBox(eMessageBoxType.OK, "x"));
        var box = _manager.MessageBox!;
        var ok = box._button_ok!.GetComponent<Button>()!;
        var errors = 0;

        var id = box.ButtonLock(2f, () => errors++);
        Assert.False(ok.Interactable);
        // One second has passed, half of the lock's two, so the unlock comes before the time-out.
        Step(10, 0.1f);
        // The result tells whether the lock was already gone: false when this call releases it,
        // true when the same id is given again.
        Assert.False(box.ButtonUnlock(id));
        Assert.True(ok.Interactable);
        Assert.True(box.ButtonUnlock(id));

        box.ButtonLock(2f, () => errors++);
        // This time 2.5 seconds pass without an unlock, so the lock runs out by itself: the
        // buttons return, the error action runs once and no lock is left.
        Step(25, 0.1f);
        Assert.True(ok.Interactable);
        Assert.Equal(1, errors);
        Assert.Equal(0, box.LockCount);
    }

    [Fact]
    public void A_window_hidden_while_locked_comes_back_with_its_buttons_unlocked()
    {
        RunFrames(_manager.ShowMessageBox(eMessageBoxType.OK, "x"));
        var box = _manager.MessageBox!;
        var ok = box._button_ok!.GetComponent<Button>()!;
        var errors = 0;
        var id = box.ButtonLock(2f, () => errors++);

        _manager.CloseWindow(box);
        // Three seconds pass while the box is hidden, longer than the lock. The error action must
        // still not run, and the old id counts as released once the box is shown again.
        Step(30, 0.1f);
        RunFrames(_manager.ShowMessageBox(eMessageBoxType.OK, "y"));

        Assert.True(ok.Interactable);
        Assert.Equal(0, box.LockCount);
        Assert.True(box.ButtonUnlock(id));
        Assert.Equal(0, errors);
    }

    /// <summary>
    /// The fraction is multiplied by 100 and rounded, not cut off: 0.999 gives 99.9 and so 100, and
    /// 0.456 gives 45.6 and so 46. The slider keeps the unrounded fraction.
    /// </summary>
    [Theory]
    [InlineData(0.999f, "100 %")]
    [InlineData(0.456f, "46 %")]
    [InlineData(0f, "0 %")]
    public void Loading_progress_shows_a_whole_percentage(float progress, string expected)
    {
        var loading = RunFrames(_manager.OpenWindowAsync<KWindow_Loading>())!;
        Assert.Equal("0 %", loading.LoadingPercent!.Text);

        loading.SetProgress(progress);

        Assert.Equal(expected, loading.LoadingPercent.Text);
        Assert.Equal(progress, loading.LoadingSlider!.Value);
    }

    [Fact]
    public void List_items_are_made_listed_and_removed_by_predicate()
    {
        var template = SceneObject.CreateTemplate("Item");
        template.AddComponent<KListItem_base>();
        var parent = SceneObject.Create("List");
        for (var i = 0; i < 3; i++)
            KWindow_base.AddListItem<KListItem_base>(template, parent.Transform)!.Name = "Item" + i;

        Assert.Equal(new[] { "Item0", "Item1", "Item2" }, KWindow_base.GetListItems<KListItem_base>(parent.Transform).Select(item => item.Name));

        // The predicate picks the items to remove, so Item0 and Item2 go and Item1 stays. They
        // leave the list once a frame has run.
        KWindow_base.RemoveListItem<KListItem_base>(parent.Transform, item => item.Name != "Item1");
        Step();
        Assert.Equal(new[] { "Item1" }, KWindow_base.GetListItems<KListItem_base>(parent.Transform).Select(item => item.Name));
    }
}
