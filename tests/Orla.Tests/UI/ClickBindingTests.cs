/*
 * Checks click bindings: calls stored as data on a button, naming a target object, a component
 * type, a public method and at most one argument. Most tests put binding JSON into a small window
 * template, read it, instantiate it and click the "Go" button. BindingProbe sits on the window and
 * appends a line to its Calls list for each method run, so comparing that list shows which method
 * ran, with what value and in what order. The inherited Errors list holds what was logged. It must
 * stay empty unless a test provokes a failure.
 */
using Orla.Tests.TestSupport;
using Orla.UI;

namespace Orla.Tests.UI;

public sealed class ClickBindingTests : EngineTest
{
    /// <summary>
    /// Given to the reader as the name of the source; load errors are expected to start with it.
    /// </summary>
    private const string File = "Window.template.json";

    public ClickBindingTests()
    {
        // The templates name BindingProbe only by a string, so the types are registered before a
        // test reads one.
        ComponentRegistry.Register<BindingProbe>();
        ComponentRegistry.Register<Decoy>();
    }

    /// <summary>
    /// Parameter type of OnClickSpeed. The member names and their order also show up in an expected
    /// error text.
    /// </summary>
    public enum Speed
    {
        Slow,
        Fast,
    }

    /// <summary>
    /// Each row leaves out the target and the braces, which the test adds. The rows cover how an
    /// argument picks and fits a method: none or an int chooses between the two OnClickClose
    /// overloads, an int 2 reaches a float parameter as "speed 2", and a float reaches a double. A
    /// scene object is accepted for a Transform or UiImage parameter, and a component for a
    /// SceneObject one. The type may be given by short name, full name or base class, and a method
    /// with a return value is allowed.
    /// </summary>
    public static TheoryData<string, string> Bindings() => new()
    {
        // one binding on the "Go" button (targets: "window" = Window with its BindingProbe, "popup" = Popup with a UiImage) -> call
        { """ "ComponentType": "BindingProbe", "Operation": "OnClickClose" """, "close" },
        { """ "ComponentType": "BindingProbe", "Operation": "OnClickClose", "IntArgument": 2 """, "close 2" },
        { """ "ComponentType": "BindingProbe", "Operation": "OnClickMainStageSelect", "IntArgument": 3 """, "stage 3" },
        { """ "ComponentType": "BindingProbe", "Operation": "SetSpeed", "IntArgument": 2 """, "speed 2" },
        { """ "ComponentType": "BindingProbe", "Operation": "SetSpeed", "FloatArgument": 1.5 """, "speed 1.5" },
        { """ "ComponentType": "BindingProbe", "Operation": "SetDistance", "FloatArgument": 0.25 """, "distance 0.25" },
        { """ "ComponentType": "BindingProbe", "Operation": "OnClickNextImage", "BoolArgument": true """, "next True" },
        { """ "ComponentType": "BindingProbe", "Operation": "OnClickGuestLoginGradeSelect", "StringArgument": "3학년" """, "grade 3학년" },
        { """ "ComponentType": "BindingProbe", "Operation": "OnClickSpeed", "EnumArgument": "Fast" """, "speed Fast" },
        { """ "ComponentType": "BindingProbe", "Operation": "Show", "ObjectArgument": { "ref": "popup" } """, "show Popup" },
        { """ "ComponentType": "BindingProbe", "Operation": "Move", "ObjectArgument": { "ref": "popup" } """, "move Popup" },
        { """ "ComponentType": "BindingProbe", "Operation": "ShowImage", "ObjectArgument": { "ref": "popup" } """, "image Popup" },
        { """ "ComponentType": "BindingProbe", "Operation": "ShowImage", "ComponentArgument": { "ref": "popupImage" } """, "image Popup" },
        { """ "ComponentType": "BindingProbe", "Operation": "Show", "ComponentArgument": { "ref": "popupImage" } """, "show Popup" },
        { """ "ComponentType": "Orla.Tests.UI.ClickBindingTests.BindingProbe", "Operation": "OnClickClose" """, "close" },
        { """ "ComponentType": "ProbeBase", "Operation": "Inherited" """, "inherited" },
        { """ "ComponentType": "BindingProbe", "Operation": "Count" """, "count" },
    };

    [Theory]
    [MemberData(nameof(Bindings))]
    public void A_template_binding_calls_its_operation_with_its_argument(string binding, string expected)
    {
        // With two dollar signs only doubled braces are filled in, so the single ones stay as
        // JSON.
        var template = TemplateReader.Read(Window($$"""{ "Target": { "ref": "window" }, {{binding}} }"""), File);
        var window = SceneObject.Instantiate(template);

        Assert.True(ButtonOf(window).Click());

        // Comparing the whole list also proves that the method ran once and that no other overload
        // ran.
        Assert.Equal(new[] { expected }, window.GetComponent<BindingProbe>()!.Calls);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Listeners_run_first_then_the_bindings_in_order_and_a_failing_one_does_not_stop_the_rest()
    {
        // The failing binding stands in the middle, so the third call shows that the click carried
        // on after the exception.
        var template = TemplateReader.Read(Window("""
            { "Target": { "ref": "window" }, "ComponentType": "BindingProbe", "Operation": "OnClickMainStageSelect", "IntArgument": 1 },
            { "Target": { "ref": "window" }, "ComponentType": "BindingProbe", "Operation": "Fail" },
            { "Target": { "ref": "window" }, "ComponentType": "BindingProbe", "Operation": "OnClickNextImage", "BoolArgument": false }
            """), File);
        var window = SceneObject.Instantiate(template);
        var probe = window.GetComponent<BindingProbe>()!;
        var button = ButtonOf(window);
        // Added after the bindings are already in place, yet expected first in the list.
        button.AddClickListener(() => probe.Calls.Add("listener"));

        button.Click();
        // The second click must add nothing, which is why each entry is expected just once.
        button.Interactable = false;
        button.Click();

        Assert.Equal(new[] { "listener", "stage 1", "fail", "next False" }, probe.Calls);
        Assert.Contains(Errors, e => e.Contains("BindingProbe.Fail()") && e.Contains("on purpose"));
    }

    /// <summary>
    /// These rows carry their own target, since the target itself can be what is wrong. A string
    /// "3" is not converted to an int, a private method counts as missing, and two arguments are
    /// refused even though OnClickClose has an overload that takes the int alone. Where a method
    /// exists but the argument does not fit, the message lists the parameter types it takes.
    /// </summary>
    public static TheoryData<string, string> Unresolved() => new()
    {
        // binding on "Go" -> what the log says is wrong
        { """ "Target": { "ref": "window" }, "ComponentType": "NoSuchWindow", "Operation": "OnClickClose" """, "'Window' has no component NoSuchWindow" },
        { """ "Target": { "ref": "popup" }, "ComponentType": "BindingProbe", "Operation": "OnClickClose" """, "'Popup' has no component BindingProbe" },
        { """ "Target": { "ref": null }, "ComponentType": "BindingProbe", "Operation": "OnClickClose" """, "no target object" },
        { """ "Target": { "ref": "window" }, "ComponentType": "BindingProbe", "Operation": "OnClickNothing" """, "BindingProbe has no public method OnClickNothing" },
        { """ "Target": { "ref": "window" }, "ComponentType": "BindingProbe", "Operation": "Secret" """, "BindingProbe has no public method Secret" },
        { """ "Target": { "ref": "window" }, "ComponentType": "BindingProbe", "Operation": "" """, "no operation" },
        { """ "Target": { "ref": "window" }, "ComponentType": "BindingProbe", "Operation": "OnClickMainStageSelect", "StringArgument": "3" """, "BindingProbe.OnClickMainStageSelect does not take a string argument; it takes (Int32)" },
        { """ "Target": { "ref": "window" }, "ComponentType": "BindingProbe", "Operation": "OnClickMainStageSelect" """, "BindingProbe.OnClickMainStageSelect needs an argument; it takes (Int32)" },
        { """ "Target": { "ref": "window" }, "ComponentType": "BindingProbe", "Operation": "OnClickClose", "FloatArgument": 1.5 """, "does not take a float argument; it takes () or (Int32)" },
        { """ "Target": { "ref": "window" }, "ComponentType": "BindingProbe", "Operation": "OnClickSpeed", "EnumArgument": "Sideways" """, "\"Sideways\" is not a member of Speed (Slow, Fast)" },
        { """ "Target": { "ref": "window" }, "ComponentType": "BindingProbe", "Operation": "ShowImage", "ObjectArgument": { "ref": "window" } """, "the argument 'Window' has no UiImage" },
        { """ "Target": { "ref": "window" }, "ComponentType": "BindingProbe", "Operation": "OnClickClose", "IntArgument": 1, "BoolArgument": true """, "more than one argument" },
    };

    [Theory]
    [MemberData(nameof(Unresolved))]
    public void A_binding_that_does_not_resolve_is_reported_once_with_file_object_and_operation_and_does_nothing(string binding, string problem)
    {
        // The broken binding has index 0 and a working one follows at index 1, to show that the
        // second is unaffected.
        var template = TemplateReader.Read(Window($$"""
            { {{binding}} },
            { "Target": { "ref": "window" }, "ComponentType": "BindingProbe", "Operation": "OnClickClose" }
            """), File);

        // The error is expected straight after reading, before anything is instantiated or
        // clicked.
        var error = Assert.Single(Errors);
        Assert.StartsWith(File + ": Window/Buttons/Go: click binding 0 ", error);
        Assert.Contains(" does not resolve: ", error);
        Assert.Contains(problem, error);

        var window = SceneObject.Instantiate(template);
        var button = ButtonOf(window);
        // A click counts as handled although one of its bindings is dead. Clicking twice shows
        // that the failure is not logged again.
        Assert.True(button.Click());
        Assert.True(button.Click());

        Assert.False(button.IsClickBindingResolved(0));
        Assert.True(button.IsClickBindingResolved(1));
        Assert.Equal(new[] { "close", "close" }, window.GetComponent<BindingProbe>()!.Calls);
        // Still the one error from reading: neither instantiating nor clicking may add another.
        Assert.Single(Errors);
    }

    [Fact]
    public void Copies_call_their_own_components_with_their_own_object_arguments()
    {
        var template = TemplateReader.Read(Window("""
            { "Target": { "ref": "window" }, "ComponentType": "BindingProbe", "Operation": "Show", "ObjectArgument": { "ref": "popup" } },
            { "Target": { "ref": "window" }, "ComponentType": "BindingProbe", "Operation": "ShowImage", "ComponentArgument": { "ref": "popupImage" } }
            """), File);
        var first = SceneObject.Instantiate(template);
        // Copied from the first copy, not from the template, so references must be redirected on a
        // second generation too.
        var second = SceneObject.Instantiate(first);

        ButtonOf(second).Click();

        var probe = second.GetComponent<BindingProbe>()!;
        Assert.Equal(new[] { "show Popup", "image Popup" }, probe.Calls);
        // Every copy has a child called "Popup", so the names in Calls prove nothing here; only
        // the identity of the object shows that the argument points into the clicked copy.
        Assert.Same(second.Transform.Find("Popup")!.SceneObject, probe.LastObject);
        Assert.Same(second.Transform.Find("Popup")!.SceneObject.GetComponent<UiImage>(), probe.LastImage);
        // A target still pointing at the source, or a Calls list shared between copies, would
        // leave entries here.
        Assert.Empty(first.GetComponent<BindingProbe>()!.Calls);
        Assert.Empty(template.GetComponent<BindingProbe>()!.Calls);
    }

    [Fact]
    public void Bindings_round_trip_through_the_writer_and_the_reader()
    {
        // Builds in code the same tree as the Window template, so that ButtonOf finds "Buttons/Go"
        // in the copy.
        var window = SceneObject.Create("Window");
        var probe = window.AddComponent<BindingProbe>();
        var popup = SceneObject.Create("Popup", window.Transform);
        var image = popup.AddComponent<UiImage>();
        var buttons = SceneObject.Create("Buttons", window.Transform);
        var button = SceneObject.Create("Go", buttons.Transform).AddComponent<Button>();
        // For takes the component itself; the bindings below name its type as a string. Together
        // they cover each kind of argument once, and a call without one.
        button.ClickBindings.Add(ClickBinding.For(probe, "OnClickClose"));
        button.ClickBindings.Add(new ClickBinding(window, "BindingProbe", "OnClickMainStageSelect") { IntArgument = 4 });
        button.ClickBindings.Add(new ClickBinding(window, "BindingProbe", "SetSpeed") { FloatArgument = 0.5f });
        button.ClickBindings.Add(new ClickBinding(window, "BindingProbe", "OnClickNextImage") { BoolArgument = true });
        button.ClickBindings.Add(new ClickBinding(window, "BindingProbe", "OnClickGuestLoginGradeSelect") { StringArgument = "6학년" });
        button.ClickBindings.Add(new ClickBinding(window, "BindingProbe", "OnClickSpeed") { EnumArgument = "Slow" });
        button.ClickBindings.Add(new ClickBinding(window, "BindingProbe", "Show") { ObjectArgument = popup });
        button.ClickBindings.Add(new ClickBinding(window, "BindingProbe", "ShowImage") { ComponentArgument = image });
        // A listener is a delegate and cannot be stored. The checks below expect it to be left out
        // of the text without being listed as an omission.
        button.AddClickListener(() => probe.Calls.Add("listener"));
        var omissions = new List<string>();

        string text = TemplateWriter.Write(window, omissions);
        var read = TemplateReader.Read(text, File);
        var copy = SceneObject.Instantiate(read);
        ButtonOf(copy).Click();

        Assert.Empty(omissions);
        Assert.DoesNotContain("_listeners", text);
        // Only the bindings survive, so "listener" is missing from the calls expected below.
        Assert.Equal(0, ButtonOf(copy).ListenerCount);
        // Writing what was read must give the same text again, so nothing is lost or reordered on
        // the way.
        Assert.Equal(text, TemplateWriter.Write(read));
        Assert.Equal(
            new[] { "close", "stage 4", "speed 0.5", "next True", "grade 6학년", "speed Slow", "show Popup", "image Popup" },
            copy.GetComponent<BindingProbe>()!.Calls);
        Assert.Same(copy.Transform.Find("Popup")!.SceneObject.GetComponent<UiImage>(), copy.GetComponent<BindingProbe>()!.LastImage);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Bindings_added_in_code_resolve_at_once_and_a_failure_names_the_object_and_operation()
    {
        var window = SceneObject.Create("Window");
        var probe = window.AddComponent<BindingProbe>();
        // Sits beside the probe on the same object, so a lookup that ignored the component type
        // would find the method after all.
        window.AddComponent<Decoy>();
        var button = SceneObject.Create("Go", window.Transform).AddComponent<Button>();

        // The return value tells whether the binding resolved.
        Assert.True(button.AddClickBinding(new ClickBinding(window, "BindingProbe", "OnClickMainStageSelect") { IntArgument = 5 }));
        Assert.False(button.AddClickBinding(new ClickBinding(window, "Decoy", "OnClickMainStageSelect") { IntArgument = 5 }));
        // Put straight into the list without AddClickBinding, and still expected to run on the
        // click.
        button.ClickBindings.Add(ClickBinding.For(probe, "OnClickClose"));
        button.Click();

        Assert.Equal(new[] { "stage 5", "close" }, probe.Calls);
        var error = Assert.Single(Errors);
        // Bindings are numbered from zero, so the second is 1. No file name comes first, because
        // this button was not read from a template.
        Assert.StartsWith("Window/Go: click binding 1 Decoy.OnClickMainStageSelect(5) does not resolve: Decoy has no public method OnClickMainStageSelect", error);
    }

    [Fact]
    public void A_binding_whose_target_was_destroyed_does_nothing()
    {
        // Both bindings resolve when read; the first loses its target only later.
        var template = TemplateReader.Read(Window("""
            { "Target": { "ref": "popup" }, "ComponentType": "UiImage", "Operation": "SetNativeSize" },
            { "Target": { "ref": "window" }, "ComponentType": "BindingProbe", "Operation": "OnClickClose" }
            """), File);
        var window = SceneObject.Instantiate(template);
        // Destroyed after instantiating and before the click, so the button holds a binding whose
        // target is gone.
        SceneObject.DestroyImmediate(window.Transform.Find("Popup")!.SceneObject);

        ButtonOf(window).Click();

        Assert.Equal(new[] { "close" }, window.GetComponent<BindingProbe>()!.Calls);
        // Unlike a binding that never resolved, this one is skipped without a log entry.
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The path must match the names in the Window template and in the tree built by the round-trip
    /// test; a missing step ends in a null reference exception.
    /// </summary>
    private static Button ButtonOf(SceneObject window) => window.Transform.Find("Buttons/Go")!.SceneObject.GetComponent<Button>()!;

    /// <summary>
    /// The text goes inside the ClickBindings array, so several bindings must be separated by
    /// commas. The ids "window", "popup" and "popupImage" are what the bindings' refs point to, so
    /// renaming one here breaks the rows above.
    /// </summary>
    private static string Window(string bindings) => $$"""
        { "format": "orla.template", "root": { "id": "window", "name": "Window",
            "components": [ { "type": "BindingProbe" } ],
            "children": [
              { "id": "popup", "name": "Popup", "components": [ { "type": "Orla.UI.UiImage", "id": "popupImage" } ] },
              { "name": "Buttons", "children": [
                { "name": "Go", "components": [ { "type": "Orla.UI.Button", "fields": { "ClickBindings": [ {{bindings}} ] } } ] } ] } ] } }
        """;

    /// <summary>
    /// Holds the call record and a method declared only here, for a binding that names the base
    /// class while the object carries the derived one.
    /// </summary>
    public abstract class ProbeBase : Component
    {
        /// <summary>
        /// One entry per call, in call order; tests compare it whole.
        /// </summary>
        public List<string> Calls = new();

        public void Inherited() => Calls.Add("inherited");
    }

    /// <summary>
    /// Each method writes its own word followed by its argument, so an entry identifies both. The
    /// two speed methods share a word but differ in value: a number or a member name.
    /// </summary>
    public sealed class BindingProbe : ProbeBase
    {
        /// <summary>
        /// Kept as references because the copies' popups have equal names.
        /// </summary>
        public SceneObject? LastObject;
        public UiImage? LastImage;

        public void OnClickClose() => Calls.Add("close");

        public void OnClickClose(int step) => Calls.Add("close " + step);

        public void OnClickMainStageSelect(int stage) => Calls.Add("stage " + stage);

        /// <summary>
        /// The invariant culture keeps "1.5" from turning into "1,5" on some machines.
        /// </summary>
        public void SetSpeed(float speed) => Calls.Add("speed " + speed.ToString(System.Globalization.CultureInfo.InvariantCulture));

        /// <summary>
        /// Takes a double on purpose, as a binding can only store a float. 0.25 is exact in both,
        /// so the text has no stray digits.
        /// </summary>
        public void SetDistance(double distance) => Calls.Add("distance " + distance.ToString(System.Globalization.CultureInfo.InvariantCulture));

        public void OnClickNextImage(bool next) => Calls.Add("next " + next);

        public void OnClickGuestLoginGradeSelect(string grade) => Calls.Add("grade " + grade);

        public void OnClickSpeed(Speed speed) => Calls.Add("speed " + speed);

        public void Show(SceneObject popup)
        {
            LastObject = popup;
            Calls.Add("show " + popup.Name);
        }

        /// <summary>
        /// Bound with a scene object as argument, which has to be turned into its transform.
        /// </summary>
        public void Move(Transform target) => Calls.Add("move " + target.SceneObject.Name);

        public void ShowImage(UiImage image)
        {
            LastImage = image;
            Calls.Add("image " + image.SceneObject.Name);
        }

        /// <summary>
        /// Returns a value to show that a binding may call a method that is not void; the result is
        /// not used.
        /// </summary>
        public int Count()
        {
            Calls.Add("count");
            return Calls.Count;
        }

        public void Fail()
        {
            // Recorded before throwing, so the list proves that the call was made.
            Calls.Add("fail");
            throw new InvalidOperationException("failed on purpose");
        }

        /// <summary>
        /// Private on purpose: a binding to it must be reported as having no public method.
        /// </summary>
        private void Secret() => Calls.Add("secret");
    }

    /// <summary>
    /// Has no methods of its own, so any binding to one of the probe's methods through this type
    /// has to fail.
    /// </summary>
    public sealed class Decoy : Component
    {
    }
}
