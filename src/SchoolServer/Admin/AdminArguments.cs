/*
 * Splits a command's arguments once, in the constructor, into flags, name-value pairs and
 * positional values, which callers then fetch by name. Every lookup of a valued option runs
 * through Optional, which also marks the name as asked for. RejectUnused compares the given names
 * with those marks, so it has to run after the command's last lookup. Bad input surfaces as
 * UsageException.
 */
using System.Globalization;

namespace SchoolServer.Admin;

/// <summary>The options of one admin command: "--name value" pairs, bare "--flag"s and positional values.</summary>
internal sealed class AdminArguments
{
    private static readonly HashSet<string> s_flags = ["--csv", "--clear", "--help", "-h"];
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _flags = new(StringComparer.Ordinal);
    private readonly HashSet<string> _used = new(StringComparer.Ordinal);

    public AdminArguments(IEnumerable<string> args)
    {
        using var e = args.GetEnumerator();
        while (e.MoveNext())
        {
            string arg = e.Current;
            // Known flags are tested first because any other "--" word consumes the argument after
            // it as its value, even one like "--help". A repeated option keeps its last value.
            if (s_flags.Contains(arg)) _flags.Add(arg);
            else if (arg.StartsWith("--", StringComparison.Ordinal))
                _values[arg] = e.MoveNext() ? e.Current : throw new UsageException($"{arg} needs a value");
            else Positional.Add(arg);
        }
    }

    /// <summary>Values given without an option name, in order.</summary>
    public List<string> Positional { get; } = [];

    public bool Flag(string name) => _flags.Contains(name);

    public string? Optional(string name)
    {
        _used.Add(name);
        return _values.GetValueOrDefault(name);
    }

    public string Required(string name) => Optional(name) ?? throw new UsageException($"{name} is required");

    public int RequiredNumber(string name) => ParseNumber(name, Required(name));

    public int? OptionalNumber(string name) => Optional(name) is { } text ? ParseNumber(name, text) : null;

    /// <summary>Fails on options the command did not ask for, so a typo is not silently ignored.</summary>
    public void RejectUnused()
    {
        foreach (string name in _values.Keys)
            if (!_used.Contains(name)) throw new UsageException($"unknown option {name}");
    }

    /// <summary>
    /// NumberStyles.None admits digits only: "12" gives 12, while "-1", "+1", " 1" and the
    /// overflowing "99999999999" are rejected.
    /// </summary>
    private static int ParseNumber(string name, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value)
            ? value
            : throw new UsageException($"{name} must be a whole number, not '{text}'");
}
