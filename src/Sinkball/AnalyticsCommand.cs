/*
 * Parses its own small set of options, finds the event database in the data folder and prints the
 * newest events through Format, one per line. Run checks in order: arguments, folder name, the
 * file's presence, then the read itself, and each stage returns its own exit code. Listings, and
 * the notes about a missing or empty database, go to the output writer; usage and read errors go
 * to the error writer. Format passes stored texts through OneLine so that an event cannot spill
 * over its line.
 */
using System.Globalization;
using System.Text;
using Sinkball.Engine.Storage;
using Sinkball.Game.Services;

namespace Sinkball;

/// <summary>
/// "Sinkball analytics": prints the newest events the stand-in services recorded in the data
/// folder's analytics.db, newest last, so a publisher can see what the game sent. It only reads:
/// the file is never changed, even when it is damaged.
/// </summary>
internal static class AnalyticsCommand
{
    public const int DefaultCount = 50;

    public const string Usage = "usage: Sinkball analytics [--data-dir DIR] [--last N]";

    /// <summary>
    /// Returns 0 when events were listed or there are none yet, 1 when the path is a folder or
    /// cannot be read, and CommandLine.ExitUsage for bad arguments. A repeated option is accepted
    /// and the last one wins.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        string? dataDir = null;
        int count = DefaultCount;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string name = arg;
            string? value = null;
            int equals = arg.IndexOf('=', StringComparison.Ordinal);
            // Splits at the first equals sign, so "--data-dir=a=b" gives the value "a=b".
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 0)
            {
                name = arg[..equals];
                value = arg[(equals + 1)..];
            }

            if (name is not ("--data-dir" or "--last"))
            {
                return UsageError(error, $"analytics: unknown argument '{arg}'");
            }

            if (value == null)
            {
                // A following word that starts with "--" counts as a forgotten value; the form
                // with an equals sign can still carry one.
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return UsageError(error, $"analytics: {name} needs a value");
                }

                value = args[++i];
            }

            if (name == "--data-dir")
            {
                // Reached by "--data-dir=", whose value is empty rather than null and so passes
                // the check above.
                if (value.Length == 0)
                {
                    return UsageError(error, "analytics: --data-dir needs a value");
                }

                dataDir = value;
            }
            else if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out count) || count < 1 || count > EventStore.MaxEvents)
            {
                // NumberStyles.None takes digits alone, so "+5", "-5" and " 5" end here, as do
                // numbers too large for an int.
                return UsageError(error, $"analytics: --last: '{value}' is not a whole number from 1 to {EventStore.MaxEvents}");
            }
        }

        string path;
        try
        {
            path = Path.Combine(Path.GetFullPath(dataDir ?? DataFolder.Default), OutsideServices.EVENTS_FILE);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return UsageError(error, $"analytics: '{dataDir}' is not a folder name: {e.Message}");
        }

        if (!File.Exists(path))
        {
            output.WriteLine(Directory.Exists(path)
                ? $"{path} is a folder, not an event database."
                : $"No events recorded yet: {path} does not exist.");
            // File.Exists is false for a folder too, so the two cases are told apart here: a
            // folder in the file's place is a failure, while a missing file only means nothing was
            // recorded.
            return Directory.Exists(path) ? 1 : 0;
        }

        IReadOnlyList<StoredEvent> events;
        try
        {
            events = EventStore.ReadFile(path, count);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            error.WriteLine($"sinkball: cannot read the events: {e.Message}");
            return 1;
        }

        if (events.Count == 0)
        {
            output.WriteLine($"No events recorded yet in {path}.");
            return 0;
        }

        output.WriteLine($"The last {events.Count} events in {path}, newest last:");
        foreach (var e in events)
        {
            output.WriteLine(Format(e));
        }

        return 0;
    }

    /// <summary>One event on one line: local time, service, kind, name, value and parameters.</summary>
    public static string Format(StoredEvent e)
    {
        var line = new StringBuilder();
        line.Append(e.TimeUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
        // PadRight fills short texts up to the column but does not cut long ones, so a long
        // service name shifts the rest of its line.
        line.Append("  ").Append(OneLine(e.Service).PadRight(12));
        line.Append(OneLine(e.Kind).PadRight(12));
        line.Append(OneLine(e.Name));
        if (e.Value is double value)
        {
            line.Append(" = ").Append(value.ToString("G", CultureInfo.InvariantCulture));
        }

        if (!string.IsNullOrEmpty(e.Parameters))
        {
            line.Append("  ").Append(OneLine(e.Parameters));
        }

        return line.ToString();
    }

    // A stored text with a line break or a terminal control in it would break the one-event-a-line listing.
    private static string OneLine(string text)
    {
        // Returns the same string when it holds no control character; the first one found triggers
        // a rebuild of the whole text. Each control character becomes one question mark, so "a\nb"
        // prints as "a?b" and the length stays the same.
        foreach (char c in text)
        {
            if (char.IsControl(c))
            {
                var clean = new StringBuilder(text.Length);
                foreach (char d in text)
                {
                    clean.Append(char.IsControl(d) ? '?' : d);
                }

                return clean.ToString();
            }
        }

        return text;
    }

    private static int UsageError(TextWriter error, string message)
    {
        error.WriteLine("sinkball: " + message);
        error.WriteLine(Usage);
        return CommandLine.ExitUsage;
    }
}
