using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Catchfire.Host;

/// <summary>
/// What each option's value may be, and the command line's errors, one line each: a wrong or
/// missing value names its option and what it takes; an unknown option says which one was meant.
/// Options not described here are named with their help name (FILE, DIR).
/// </summary>
internal sealed class OptionValues
{
    private readonly Dictionary<Option, string> accepted = new();

    /// <summary>The option takes a whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public void Whole(Option<int?> option, int min, int max) =>
        option.CustomParser = WholeParser(option, min, max);

    /// <inheritdoc cref="Whole(Option{int?}, int, int)"/>
    public void Whole(Option<int> option, int min, int max)
    {
        var parse = WholeParser(option, min, max);
        option.CustomParser = r => parse(r) ?? 0;
    }

    /// <summary>The option takes one of the given words.</summary>
    public void OneOf(Option<string?> option, params string[] words)
    {
        var what = accepted[option] = words.Length == 1 ? words[0] : $"{string.Join(", ", words[..^1])} or {words[^1]}";
        option.Validators.Add(r =>
        {
            if (r.Tokens is [var t] && !words.Contains(t.Value)) r.AddError($"{option.Name} takes {what}, not '{t.Value}'.");
        });
    }

    /// <summary>The option takes a path whose file name ends in <paramref name="extension"/> (".png").</summary>
    public void PathEndingIn(Option<string?> option, string extension)
    {
        var what = accepted[option] = $"a path ending in {extension}";
        option.Validators.Add(r =>
        {
            if (r.Tokens is [var t] && !t.Value.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
                r.AddError($"{option.Name} takes {what}, not '{t.Value}'.");
        });
    }

    /// <summary>The option takes a size WIDTHxHEIGHT in whole pixels, each from its minimum to <paramref name="max"/>.</summary>
    public void Size(Option<(int, int)?> option, int minWidth, int minHeight, int max)
    {
        var what = accepted[option] = $"a size such as 1280x720, from {minWidth}x{minHeight} to {max}x{max}";
        option.CustomParser = r =>
        {
            if (r.Tokens is not [var t]) return null; // no value, or one too many: reported with the option
            var parts = t.Value.Split('x', 'X');
            if (parts.Length == 2
                && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                && w >= minWidth && h >= minHeight && w <= max && h <= max)
                return (w, h);
            r.AddError($"{option.Name} takes {what}, not '{t.Value}'.");
            return null;
        };
    }

    private Func<ArgumentResult, int?> WholeParser(Option option, int min, int max)
    {
        var what = accepted[option] = $"a whole number from {min} to {max}";
        return r =>
        {
            if (r.Tokens is not [var t]) return null; // no value, or one too many: reported with the option
            if (int.TryParse(t.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max) return v;
            r.AddError($"{option.Name} takes {what}, not '{t.Value}'.");
            return null;
        };
    }

    /// <summary>Every error of the parse, one line each, in a form a player can act on.</summary>
    public List<string> Errors(ParseResult parsed)
    {
        var root = parsed.RootCommandResult;
        var names = root.Command.Options.SelectMany(o => o.Aliases.Prepend(o.Name)).ToHashSet();
        var errors = new List<string>();
        var others = new List<string>();
        var reported = new HashSet<Option>();
        foreach (var e in parsed.Errors)
        {
            var option = e.SymbolResult switch
            {
                OptionResult o => o,
                ArgumentResult { Parent: OptionResult o } => o,
                _ => null,
            };
            if (option is null) others.Add(e.Message);
            else if (reported.Add(option.Option)) errors.Add(MissingValue(option, names) ?? e.Message);
        }
        foreach (var option in root.Children.OfType<OptionResult>())
            if (!reported.Contains(option.Option) && MissingValue(option, names) is { } message)
                errors.Add(message);
        // A value-taking option followed by another option takes that option as its text. The
        // rest of the line then reads wrongly (a value left over, that option missing): no news.
        if (root.Children.OfType<OptionResult>().Any(o => Swallowed(o, names) is not null)) return errors;
        errors.AddRange(others);
        errors.AddRange(Unmatched(parsed.UnmatchedTokens, root.Command.Options));
        return errors;
    }

    /// <summary>The error of an option given without its value (none, another option, twice, or an empty one), else null.</summary>
    private string? MissingValue(OptionResult result, HashSet<string> optionNames)
    {
        var option = result.Option;
        if (result.Implicit || option.Arity.MinimumNumberOfValues == 0) return null;
        var what = accepted.GetValueOrDefault(option) ?? option.HelpName ?? "a value";
        if (result.Tokens.Count == 0) return $"{option.Name} needs a value ({what}).";
        if (Swallowed(result, optionNames) is { } next) return $"{option.Name} needs a value ({what}) before {next}.";
        if (result.Tokens.Count > 1 && option.Arity.MaximumNumberOfValues == 1) return $"{option.Name} is given more than once.";
        if (result.Tokens.Any(t => string.IsNullOrWhiteSpace(t.Value))) return $"{option.Name} needs a value ({what}), not an empty one.";
        return null;
    }

    /// <summary>The option name a value-taking option took as its value, or null.</summary>
    private static string? Swallowed(OptionResult result, HashSet<string> optionNames) =>
        result.Implicit || result.Option.Arity.MinimumNumberOfValues == 0 ? null
            : result.Tokens.Select(t => t.Value).FirstOrDefault(optionNames.Contains);

    /// <summary>Unknown options (with the option nearest in spelling) and stray words; a word right after an unknown option is taken as its value.</summary>
    private static List<string> Unmatched(IReadOnlyList<string> tokens, IList<Option> options)
    {
        var errors = new List<string>();
        var afterUnknownOption = false;
        foreach (var t in tokens)
        {
            if (t.StartsWith('-') && !double.TryParse(t, CultureInfo.InvariantCulture, out _))
            {
                var near = options.Where(o => !o.Hidden).Select(o => o.Name).MinBy(n => Distance(t, n));
                errors.Add(near is not null && Distance(t, near) <= 2 ? $"unknown option {t}; did you mean {near}?" : $"unknown option {t}.");
                afterUnknownOption = true;
            }
            else
            {
                if (!afterUnknownOption) errors.Add($"unexpected argument '{t}'.");
                afterUnknownOption = false;
            }
        }
        return errors;
    }

    /// <summary>Edits (insert, delete, replace a letter, any case) from one word to the other.</summary>
    private static int Distance(string a, string b)
    {
        a = a.ToLowerInvariant();
        b = b.ToLowerInvariant();
        var row = Enumerable.Range(0, b.Length + 1).ToArray();
        for (var i = 1; i <= a.Length; i++)
        {
            var diagonal = row[0];
            row[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }
}
