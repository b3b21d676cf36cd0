using Curbside.Game.State;

namespace Curbside.Game.Content;

/// <summary>
/// The career of each class as the level panel lists it, in career order: the built-in level files, level
/// i of the class at position i, its bests under key i (the career's saved keys keep their meaning).
/// </summary>
public static class CareerList
{
    static readonly Dictionary<VehicleType, CareerLevel[]> made = new();

    public static IReadOnlyList<CareerLevel> Of(VehicleType t)
    {
        lock (made)
        {
            if (made.TryGetValue(t, out var list)) return list;
            var layouts = BuiltInLevels.Of(t);
            list = new CareerLevel[layouts.Count];
            for (int i = 0; i < layouts.Count; i++)
            {
                var l = layouts[i];
                list[i] = new CareerLevel(l.Id, l.Title, i, i)
                {
                    ParSeconds = l.Par,
                    AutopilotSeconds = l.AutopilotSeconds,
                    Difficulty = l.Difficulty,
                    Rule = RuleOf(l),
                };
            }
            made[t] = list;
            return list;
        }
    }

    /// <summary>The level at a position of the class's career whose key is <paramref name="key"/>, or -1.</summary>
    public static int PositionOf(IReadOnlyList<CareerLevel> career, int key)
    {
        for (int i = 0; i < career.Count; i++) if (career[i].Key == key) return i;
        return -1;
    }

    /// <summary>What the level asks of the driver beyond parking, in a few words: "reverse in", "no touches"; "" for nothing more.</summary>
    public static string RuleOf(LevelLayout l)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        string way = l.Entry == Mission.EntryRule.Reverse || (l.Entry == Mission.EntryRule.Either && l.ReverseIn) ? "reverse in"
            : l.Entry == Mission.EntryRule.Forward ? "nose in" : "";
        string touches = l.MaxTouches == 0 ? "no touches" : l.MaxTouches > 0 ? "at most " + l.MaxTouches.ToString(inv) + (l.MaxTouches == 1 ? " touch" : " touches") : "";
        string time = l.TimeLimit > 0 ? "within " + Mission.ParkScore.Clock(l.TimeLimit)[..5] : "";
        var parts = new List<string>(3);
        foreach (var p in new[] { way, touches, time }) if (p.Length > 0) parts.Add(p);
        return string.Join(", ", parts);
    }
}
