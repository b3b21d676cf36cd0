using System.Text;
using Curbside.Game.State;

namespace Curbside.Game.Content;

/// <summary>
/// The career of each class as the level panel lists it, in career order. The level catalog, when the
/// levels are files, hands over the same entries; until then they are made from the built-in layouts,
/// level i of the class at position i under key i, its id the class and its title ("car.open-bay").
/// </summary>
public static class CareerList
{
    static readonly Dictionary<VehicleType, CareerLevel[]> made = new();

    public static IReadOnlyList<CareerLevel> Of(VehicleType t)
    {
        lock (made)
        {
            if (made.TryGetValue(t, out var list)) return list;
            var layouts = LevelScenes.Layouts(t);
            list = new CareerLevel[layouts.Length];
            for (int i = 0; i < layouts.Length; i++)
            {
                var l = layouts[i];
                list[i] = new CareerLevel(IdOf(t, l.Title), l.Title, i, i)
                {
                    ParSeconds = LevelScenes.ParSeconds(l),
                    Rule = l.ReverseIn ? "reverse in" : "",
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

    /// <summary>A level's id: the class, a dot, its title in lower case with dashes ("truck.cargo-run").</summary>
    public static string IdOf(VehicleType t, string title)
    {
        var sb = new StringBuilder(Keys.Prefix(t).ToLowerInvariant()).Append('.');
        bool dash = false;
        foreach (char ch in title.ToLowerInvariant())
        {
            if (char.IsAsciiLetterOrDigit(ch)) { if (dash && sb[^1] != '.') sb.Append('-'); sb.Append(ch); dash = false; }
            else dash = true;
        }
        return sb.ToString();
    }
}
