/*
 * Exercises the static KEventHandler by registering handlers, dispatching events and comparing
 * what the handlers wrote. Most tests let their handlers append to _calls, so one list shows both
 * who ran and in what order. Handlers sit either in a global table, keyed by event name, or in a
 * table per target object, and the tests cover both. Since that state is process-wide, the class
 * resets it before and after each test and joins the collection that runs without parallel tests.
 */
using Orla;

namespace Kesto.Tests.core;

[Collection(FrameworkCollection.Name)]
public sealed class KEventHandlerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this list starts empty without
    /// being cleared.
    /// </summary>
    private readonly List<string> _calls = new();

    /// <summary>
    /// Resetting here as well as in Dispose keeps registrations left by another test class from
    /// firing in the first test.
    /// </summary>
    public KEventHandlerTests() => KEventHandler.ResetForTests();

    public void Dispose() => KEventHandler.ResetForTests();

    /// <summary>
    /// Delegates are equal when target and method are equal. Two conversions of a.OnPing therefore
    /// match each other, while a.OnPing and b.OnPing differ by their receiver, which is what the
    /// removal tests rely on. All receivers write to the test's own list, so their calls interleave
    /// in one record.
    /// </summary>
    private sealed class Receiver
    {
        private readonly List<string> _calls;
        private readonly string _name;

        public Receiver(List<string> calls, string name)
        {
            _calls = calls;
            _name = name;
        }

        public void OnPing() => _calls.Add(_name);

        public void OnValue(float value) => _calls.Add($"{_name}:{value}");
    }

    /// <summary>
    /// The first dispatch gives A, B, A. Removing one A takes out the third place, not the first,
    /// so the second dispatch gives A, B.
    /// </summary>
    [Fact]
    public void Handlers_run_in_registration_order_and_duplicates_are_separate_places()
    {
        var a = new Receiver(_calls, "A");
        var b = new Receiver(_calls, "B");
        KEventHandler.RegisterEvent("Ping", a.OnPing);
        KEventHandler.RegisterEvent("Ping", b.OnPing);
        KEventHandler.RegisterEvent("Ping", a.OnPing);

        KEventHandler.ExecuteEvent("Ping");
        // A handler formed anew from the same receiver and member removes the latest registration.
        KEventHandler.UnregisterEvent("Ping", new Action(a.OnPing));
        KEventHandler.ExecuteEvent("Ping");

        Assert.Equal(new[] { "A", "B", "A", "A", "B" }, _calls);
    }

    // Dispatch finds a list by the name text's identity first; a name made at run time, a whole name removed and
    // registered again, and a target table must all still answer by the characters.
    [Fact]
    public void Names_are_matched_by_their_characters_whatever_text_object_carries_them()
    {
        var a = new Receiver(_calls, "A");
        var b = new Receiver(_calls, "B");
        var target = new object();
        KEventHandler.RegisterEvent("Ping", a.OnPing);
        KEventHandler.RegisterEvent(target, "Ping", b.OnPing);
        // Equal literals share one interned string object, so only a string built at run time has
        // the same characters under another identity.
        var built = new string("Ping".ToCharArray());

        KEventHandler.ExecuteEvent(built);
        KEventHandler.ExecuteEvent(target, new string("Ping".ToCharArray()));
        KEventHandler.ExecuteEvent("Ping");
        // Without a handler argument the whole list of that name goes, so the next dispatch adds
        // nothing. The expected record is A from the built name, B from the target, A from the
        // literal, and B after registering again.
        KEventHandler.UnregisterEvent(built);
        KEventHandler.ExecuteEvent("Ping");
        KEventHandler.RegisterEvent(new string("Ping".ToCharArray()), b.OnPing);
        KEventHandler.ExecuteEvent("Ping");

        Assert.Equal(new[] { "A", "B", "A", "B" }, _calls);
        Assert.Null(KEventHandler.GetDelegate("Pong"));
    }

    /// <summary>
    /// The list A, B, A must become A, B. Removing the earliest match instead would leave B, A, so
    /// checking the targets in order tells the two apart.
    /// </summary>
    [Fact]
    public void Removal_takes_out_the_most_recent_equal_handler()
    {
        var a = new Receiver(_calls, "A");
        var b = new Receiver(_calls, "B");
        KEventHandler.RegisterEvent("Ping", a.OnPing);
        KEventHandler.RegisterEvent("Ping", b.OnPing);
        KEventHandler.RegisterEvent("Ping", a.OnPing);
        KEventHandler.UnregisterEvent("Ping", a.OnPing);

        var remaining = KEventHandler.GetDelegate("Ping")!.GetInvocationList();
        Assert.Equal(new object?[] { a, b }, remaining.Select(handler => handler.Target));
    }

    /// <summary>
    /// Handler A changes the table while the dispatch that called it is still running. B must still
    /// run although it was just removed, and C must wait for the next dispatch although it was just
    /// added.
    /// </summary>
    [Fact]
    public void A_running_dispatch_keeps_the_list_it_looked_up()
    {
        void B() => _calls.Add("B");
        void C() => _calls.Add("C");
        void A()
        {
            _calls.Add("A");
            KEventHandler.UnregisterEvent("Ping", B);
            KEventHandler.RegisterEvent("Ping", C);
            KEventHandler.ClearTable();
        }

        KEventHandler.RegisterEvent("Ping", A);
        KEventHandler.RegisterEvent("Ping", B);
        // Delegates are immutable, so this reference must still hold A and B after the table has
        // moved on to A and C.
        var before = KEventHandler.GetDelegate("Ping");

        KEventHandler.ExecuteEvent("Ping");
        Assert.Equal(new[] { "A", "B" }, _calls);
        Assert.Equal(2, before!.GetInvocationList().Length);

        _calls.Clear();
        // With A gone only C is left, which also shows that the ClearTable call inside A did not
        // drop the global list.
        KEventHandler.UnregisterEvent("Ping", A);
        KEventHandler.ExecuteEvent("Ping");
        Assert.Equal(new[] { "C" }, _calls);
    }

    /// <summary>
    /// The handler dispatches again while depth is below 3 after the increment, so it runs at
    /// depths 0, 1 and 2 and then stops. A guard against nested dispatch would leave only the first
    /// entry.
    /// </summary>
    [Fact]
    public void A_handler_may_execute_its_own_event()
    {
        var depth = 0;
        void Recurse()
        {
            _calls.Add($"depth {depth}");
            if (++depth < 3)
                KEventHandler.ExecuteEvent("Recurse");
        }

        KEventHandler.RegisterEvent("Recurse", Recurse);
        KEventHandler.ExecuteEvent("Recurse");

        Assert.Equal(new[] { "depth 0", "depth 1", "depth 2" }, _calls);
    }

    /// <summary>
    /// The value 1 equals the int passed in the signature test, so a match on the underlying number
    /// would show up there.
    /// </summary>
    private enum eSample
    {
        One = 1,
    }

    /// <summary>
    /// A call whose type arguments differ from the handler's is skipped silently, with no numeric
    /// conversion. The first five calls pass nothing to a float handler, then an int, a double, an
    /// int to an enum handler, and a string to an object handler.
    /// </summary>
    [Fact]
    public void Only_an_exact_signature_is_called()
    {
        KEventHandler.RegisterEvent<float>("OnChangeTimeScale", value => _calls.Add($"float {value}"));
        KEventHandler.RegisterEvent<eSample>("Sample", value => _calls.Add($"enum {value}"));
        KEventHandler.RegisterEvent<object>("Boxed", value => _calls.Add($"object {value}"));

        KEventHandler.ExecuteEvent("OnChangeTimeScale");
        KEventHandler.ExecuteEvent("OnChangeTimeScale", 2);
        KEventHandler.ExecuteEvent("OnChangeTimeScale", 2.0);
        KEventHandler.ExecuteEvent("Sample", 1);
        KEventHandler.ExecuteEvent("Boxed", "text");
        Assert.Empty(_calls);

        KEventHandler.ExecuteEvent("OnChangeTimeScale", 2f);
        KEventHandler.ExecuteEvent("Sample", eSample.One);
        // Inference would pick string from the argument, so the type has to be written out to
        // reach an Action<object>.
        KEventHandler.ExecuteEvent<object>("Boxed", "text");
        Assert.Equal(new[] { "float 2", "enum One", "object text" }, _calls);
    }

    /// <summary>
    /// A name takes its signature from the handlers it holds. A mismatch throws on both
    /// registration and removal and leaves the float handler working. Once the last handler is
    /// removed the name is free, and the int handler is accepted.
    /// </summary>
    [Fact]
    public void Another_signature_is_refused_until_the_list_is_empty()
    {
        Action<float> onFloat = value => _calls.Add($"float {value}");
        Action<int> onInt = value => _calls.Add($"int {value}");
        KEventHandler.RegisterEvent("Value", onFloat);

        Assert.Throws<ArgumentException>(() => KEventHandler.RegisterEvent("Value", onInt));
        Assert.Throws<ArgumentException>(() => KEventHandler.UnregisterEvent("Value", onInt));
        KEventHandler.ExecuteEvent("Value", 1f);

        KEventHandler.UnregisterEvent("Value", onFloat);
        KEventHandler.ExecuteEvent("Value", 2f);
        KEventHandler.RegisterEvent("Value", onInt);
        KEventHandler.ExecuteEvent("Value", 3);

        Assert.Equal(new[] { "float 1", "int 3" }, _calls);
    }

    /// <summary>
    /// The same event name is used in two target tables and dispatched globally in between. The
    /// global call reaches neither, and removing the name from the first target leaves the second
    /// one's handler in place.
    /// </summary>
    [Fact]
    public void Targets_do_not_hear_each_other_or_the_global_table()
    {
        var first = new object();
        var second = new object();
        KEventHandler.RegisterEvent(first, "Hit", () => _calls.Add("first"));
        KEventHandler.RegisterEvent(second, "Hit", () => _calls.Add("second"));

        KEventHandler.ExecuteEvent(first, "Hit");
        KEventHandler.ExecuteEvent("Hit");
        Assert.Equal(new[] { "first" }, _calls);

        KEventHandler.UnregisterEvent(first, "Hit");
        KEventHandler.ExecuteEvent(first, "Hit");
        KEventHandler.ExecuteEvent(second, "Hit");
        Assert.Equal(new[] { "first", "second" }, _calls);
    }

    [Fact]
    public void An_absent_target_logs_on_registration_and_removal_but_not_on_dispatch()
    {
        // The declared type makes the calls bind to the overloads that take a target. A bare null
        // could also convert to a string event name.
        object? none = null;
        using var log = new LogCapture();

        KEventHandler.RegisterEvent(none, "Hit", () => _calls.Add("never"));
        KEventHandler.UnregisterEvent(none, "Hit", () => { });
        KEventHandler.UnregisterEvent(none, "Hit");
        KEventHandler.ExecuteEvent(none, "Hit");
        KEventHandler.ExecuteEvent(none, "Hit", 1f);
        KEventHandler.ExecuteEvent("NeverRegistered");

        Assert.Empty(_calls);
        Assert.Equal(new[]
        {
            (LogLevel.Info, "KEventHandler.RegisterEvent error: target object cannot be null."),
            (LogLevel.Info, "KEventHandler.UnregisterEvent error: target object cannot be null."),
            (LogLevel.Info, "KEventHandler.UnregisterEvent error: target object cannot be null."),
        }, log.Lines);
    }

    /// <summary>
    /// The clearing itself dispatches the global OnEventHandlerClear event, so "cleared" comes
    /// before "global". The target's handler is gone by the time it is executed.
    /// </summary>
    [Fact]
    public void ClearTable_drops_targets_keeps_globals_and_announces_once()
    {
        var target = new object();
        KEventHandler.RegisterEvent(target, "Hit", () => _calls.Add("target"));
        KEventHandler.RegisterEvent("Hit", () => _calls.Add("global"));
        KEventHandler.RegisterEvent("OnEventHandlerClear", () => _calls.Add("cleared"));

        KEventHandler.ClearTable();
        KEventHandler.ExecuteEvent(target, "Hit");
        KEventHandler.ExecuteEvent("Hit");

        Assert.Equal(new[] { "cleared", "global" }, _calls);
        Assert.Null(KEventHandler.GetDelegate(target, "Hit"));
    }

    /// <summary>
    /// Assert.Throws accepts only the exact type, so the handler's exception must arrive unwrapped.
    /// The third handler is never reached.
    /// </summary>
    [Fact]
    public void A_failing_handler_stops_the_dispatch_and_reaches_the_caller()
    {
        KEventHandler.RegisterEvent("Ping", () => _calls.Add("first"));
        KEventHandler.RegisterEvent("Ping", () => throw new InvalidOperationException("boom"));
        KEventHandler.RegisterEvent("Ping", () => _calls.Add("third"));

        Assert.Throws<InvalidOperationException>(() => KEventHandler.ExecuteEvent("Ping"));
        Assert.Equal(new[] { "first" }, _calls);
    }

    /// <summary>
    /// Runs handlers with zero to six arguments through the global table and then through a
    /// target's table. Each argument has a different type, so a swapped or dropped one changes the
    /// text or does not compile.
    /// </summary>
    [Fact]
    public void Every_arity_registers_dispatches_and_removes_in_both_tables()
    {
        var target = new object();
        var seen = new List<string>();
        void Add(params object[] args) => seen.Add(string.Join(",", args));

        Action h0 = () => Add("0");
        Action<int> h1 = a => Add(a);
        Action<int, string> h2 = (a, b) => Add(a, b);
        Action<int, string, bool> h3 = (a, b, c) => Add(a, b, c);
        Action<int, string, bool, char> h4 = (a, b, c, d) => Add(a, b, c, d);
        Action<int, string, bool, char, long> h5 = (a, b, c, d, e) => Add(a, b, c, d, e);
        Action<int, string, bool, char, long, double> h6 = (a, b, c, d, e, f) => Add(a, b, c, d, e, f);

        // A null argument selects the global table, anything else the table of that target.
        void Round(object? on)
        {
            void Exec()
            {
                if (on is null)
                {
                    KEventHandler.ExecuteEvent("E0");
                    KEventHandler.ExecuteEvent("E1", 1);
                    // The network variants are mixed in with the plain ones and must reach the
                    // same handlers with the same arguments.
                    KEventHandler.ExecuteNetworkEvent("E2", 1, "b");
                    KEventHandler.ExecuteEvent("E3", 1, "b", true);
                    KEventHandler.ExecuteNetworkEvent("E4", 1, "b", true, 'd');
                    KEventHandler.ExecuteEvent("E5", 1, "b", true, 'd', 5L);
                    KEventHandler.ExecuteEvent("E6", 1, "b", true, 'd', 5L, 6.0);
                }
                else
                {
                    KEventHandler.ExecuteEvent(on, "E0");
                    KEventHandler.ExecuteNetworkEvent(on, "E1", 1);
                    KEventHandler.ExecuteEvent(on, "E2", 1, "b");
                    KEventHandler.ExecuteEvent(on, "E3", 1, "b", true);
                    KEventHandler.ExecuteEvent(on, "E4", 1, "b", true, 'd');
                    KEventHandler.ExecuteNetworkEvent(on, "E5", 1, "b", true, 'd', 5L);
                    KEventHandler.ExecuteEvent(on, "E6", 1, "b", true, 'd', 5L, 6.0);
                }
            }

            if (on is null)
            {
                KEventHandler.RegisterEvent("E0", h0); KEventHandler.RegisterEvent("E1", h1);
                KEventHandler.RegisterEvent("E2", h2); KEventHandler.RegisterEvent("E3", h3);
                KEventHandler.RegisterEvent("E4", h4); KEventHandler.RegisterEvent("E5", h5);
                KEventHandler.RegisterEvent("E6", h6);
            }
            else
            {
                KEventHandler.RegisterEvent(on, "E0", h0); KEventHandler.RegisterEvent(on, "E1", h1);
                KEventHandler.RegisterEvent(on, "E2", h2); KEventHandler.RegisterEvent(on, "E3", h3);
                KEventHandler.RegisterEvent(on, "E4", h4); KEventHandler.RegisterEvent(on, "E5", h5);
                KEventHandler.RegisterEvent(on, "E6", h6);
            }

            Exec();
            if (on is null)
            {
                KEventHandler.UnregisterEvent("E0", h0); KEventHandler.UnregisterEvent("E1", h1);
                KEventHandler.UnregisterEvent("E2", h2); KEventHandler.UnregisterEvent("E3", h3);
                KEventHandler.UnregisterEvent("E4", h4); KEventHandler.UnregisterEvent("E5", h5);
                KEventHandler.UnregisterEvent("E6", h6);
            }
            else
            {
                KEventHandler.UnregisterEvent(on, "E0", h0); KEventHandler.UnregisterEvent(on, "E1", h1);
                KEventHandler.UnregisterEvent(on, "E2", h2); KEventHandler.UnregisterEvent(on, "E3", h3);
                KEventHandler.UnregisterEvent(on, "E4", h4); KEventHandler.UnregisterEvent(on, "E5", h5);
                KEventHandler.UnregisterEvent(on, "E6", h6);
            }

            // After the removal this second run must add nothing. The seven expected entries all
            // come from the first run, so a handler left behind would make the list longer.
            Exec();
        }

        var expected = new[] { "0", "1", "1,b", "1,b,True", "1,b,True,d", "1,b,True,d,5", "1,b,True,d,5,6" };
        Round(null);
        Assert.Equal(expected, seen);
        seen.Clear();
        Round(target);
        Assert.Equal(expected, seen);
    }
}
