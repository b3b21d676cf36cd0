using System.Globalization;

namespace Curbside.Tools;

/// <summary>A command line a verb does not understand; the message is the one line the tool prints.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message) { }
}

/// <summary>
/// A verb's options, read strictly: every word must be one of the verb's options, every option that takes
/// a value has one, and numbers must read as numbers within their range. Anything else is a
/// <see cref="UsageException"/>, never a default quietly used instead.
/// </summary>
public sealed class ToolArgs
{
    readonly Dictionary<string, List<string>> values = new(StringComparer.Ordinal);
    readonly HashSet<string> flags = new(StringComparer.Ordinal);
    readonly string verb;

    ToolArgs(string verb) => this.verb = verb;

    /// <param name="valueOptions">Options that take a value ("--scene"); a trailing "*" lets one repeat ("--show*").</param>
    /// <param name="flagOptions">Options that stand alone ("--trace").</param>
    public static ToolArgs Parse(string verb, string[] args, string[] valueOptions, string[]? flagOptions = null)
    {
        flagOptions ??= Array.Empty<string>();
        var parsed = new ToolArgs(verb);
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (Array.IndexOf(flagOptions, a) >= 0)
            {
                if (!parsed.flags.Add(a)) throw new UsageException($"{verb}: {a} is given twice.");
                continue;
            }
            bool repeats = Array.IndexOf(valueOptions, a + "*") >= 0;
            if (!repeats && Array.IndexOf(valueOptions, a) < 0)
            {
                if (a.StartsWith('-')) throw new UsageException($"{verb}: unknown option '{a}'. Options: {Known(valueOptions, flagOptions)}.");
                throw new UsageException($"{verb}: unexpected '{a}' (every value follows its option). Options: {Known(valueOptions, flagOptions)}.");
            }
            if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                throw new UsageException($"{verb}: {a} needs a value.");
            if (!parsed.values.TryGetValue(a, out var list)) parsed.values[a] = list = new List<string>();
            else if (!repeats) throw new UsageException($"{verb}: {a} is given twice.");
            list.Add(args[++i]);
        }
        return parsed;
    }

    static string Known(string[] valueOptions, string[] flagOptions)
    {
        var all = new List<string>();
        foreach (var v in valueOptions) all.Add(v.TrimEnd('*'));
        all.AddRange(flagOptions);
        return string.Join(", ", all);
    }

    public bool Flag(string name) => flags.Contains(name);

    public string? Value(string name) => values.TryGetValue(name, out var l) ? l[0] : null;

    public IReadOnlyList<string> All(string name) => values.TryGetValue(name, out var l) ? l : Array.Empty<string>();

    public string Required(string name, string what) => Value(name) ?? throw new UsageException($"{verb}: {name} {what} is required.");

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, or the fallback when the option is absent.</summary>
    public int Int(string name, int fallback, int min, int max)
    {
        var v = Value(name);
        if (v == null) return fallback;
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
            throw new UsageException($"{verb}: {name} takes a whole number from {min} to {max}, not '{v}'.");
        return n;
    }

    /// <summary>A number greater than <paramref name="above"/> and at most <paramref name="max"/>, or the fallback when absent.</summary>
    public float Float(string name, float fallback, float above, float max)
    {
        var v = Value(name);
        if (v == null) return fallback;
        if (!float.TryParse(v, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var n) || !(n > above && n <= max))
            throw new UsageException($"{verb}: {name} takes a number more than {above.ToString(CultureInfo.InvariantCulture)} and at most {max.ToString(CultureInfo.InvariantCulture)}, not '{v}'.");
        return n;
    }

    /// <summary>The --data folder: absent for a fresh temporary one; an empty value is refused here, a folder that cannot be used when the game opens it.</summary>
    public string? DataFolder()
    {
        var v = Value("--data");
        if (v != null && string.IsNullOrWhiteSpace(v)) throw new UsageException($"{verb}: --data needs the path of a folder, not an empty one.");
        return v;
    }
}
