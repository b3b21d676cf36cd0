/*
 * Turns level JSON into a LevelLayout and back, and holds the rules for level ids and paint text.
 * Read parses the text, then a Reader walks the tree: its helpers add a line to one shared problem
 * list on bad input and return a usable value, so the walk goes on, and Read drops the result if
 * the list is not empty. Write goes the other way: it emits compact JSON, parses that again and
 * lays it out through Pretty and Inline. Both directions share the name tables and must agree on
 * which value a left-out field stands for.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Curbside.Engine.Rendering;
using Curbside.Game.Mission;
using Curbside.Game.State;

namespace Curbside.Game.Content;

/// <summary>
/// A level file read and written: JSON with comments and trailing commas allowed, one level a file. The
/// reader never stops at the first problem: it notes every one, each with the JSON path it is at, and
/// gives a level only when there were none. Writing is field by field, so the tools' native build needs
/// no reflection; numbers are written in their shortest exact form, so a level read back is the same.
/// </summary>
public static class LevelJson
{
    /// <summary>Largest level file read, bytes.</summary>
    public const int MaxBytes = 256 * 1024;

    /// <summary>
    /// Nesting deeper than 16 makes Parse throw a JsonException, which Read reports as a single
    /// problem at "$".
    /// </summary>
    static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 };

    /// <summary>
    /// Object checks field names against these lists, so a new field has to be added here as well
    /// as read in Level; otherwise a file that uses it is refused as having an unknown field.
    /// </summary>
    static readonly string[] TopFields = { "id", "class", "order", "title", "times", "spawn", "spot", "rows", "kerbLines", "parked", "cones", "blocks", "noEntry", "cargo", "fuel", "limits", "route", "par", "difficulty", "autopilot", "vehicles", "rig" };
    static readonly string[] SpotFields = { "kind", "at", "heading", "size", "entry", "drawnFor", "arrive" };
    /// <summary>
    /// The rig section may override only these four; its other settings come from the level around
    /// it.
    /// </summary>
    static readonly string[] RigFields = { "spot", "rows", "kerbLines", "route" };
    static readonly string[] RigSpotFields = { "at", "size", "arrive" };

    /// <summary>
    /// Reads a level from <paramref name="text"/>; <paramref name="problems"/> gets one line per problem
    /// ("$.spot.size: ..."), and the level is null when there is any.
    /// </summary>
    public static LevelLayout? Read(string text, List<string> problems)
    {
        // Declared outside the try so that the catch covers parsing alone.
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, Options); }
        catch (JsonException e)
        {
            // Broken syntax leaves no tree to walk, so this is the one problem noted for such a
            // file. Only the first line of the message is kept, since a problem is one line.
            problems.Add($"$: not a level file: {FirstLine(e.Message)}");
            return null;
        }
        using (doc)
        {
            // JsonElements are views into the document and die with it, so the walk has to finish
            // inside this using; what Level returns holds strings and numbers taken out of it, not
            // elements.
            var r = new Reader(problems);
            var level = r.Level(doc.RootElement);
            // The test is on the whole list, so the caller must pass an empty one: a line left
            // from an earlier file would turn a good level into null.
            return problems.Count == 0 ? level : null;
        }
    }

    static string FirstLine(string s) { int i = s.IndexOf('\n'); return i < 0 ? s : s[..i]; }

    /// <summary>
    /// One walk over one file. Its methods take the JSON path of the element they are given,
    /// because an element does not know where it sits.
    /// </summary>
    sealed class Reader
    {
        readonly List<string> problems;
        public Reader(List<string> problems) => this.problems = problems;

        void Problem(string path, string what) => problems.Add(path + ": " + what);

        /// <summary>
        /// Gives null only when the root or the spot is unusable; after other problems it still
        /// builds a level, from fallback values, for Read to discard. Fields are read in a fixed
        /// order, which is the order problems are listed in.
        /// </summary>
        public LevelLayout? Level(JsonElement root)
        {
            if (!Object(root, "$", TopFields)) return null;
            string id = Str(root, "id", "$", required: true) ?? "";
            if (id.Length > 0 && !LevelIds.IsValid(id))
                Problem("$.id", $"'{id}' is not a level id: use lower case letters, digits, '.', '-' and '_' (at most {LevelIds.MaxLength}), starting with a letter or digit");
            var cls = Enum(root, "class", "$", ClassNames, required: true);
            // Without a class index, 0 keeps the cast on a real entry.
            var type = (VehicleType)Math.Max(0, cls ?? 0);
            // The whole-number and range checks in Num make the cast to int exact; the fallback 0
            // serves when the field is absent.
            int order = (int)Num(root, "order", "$", 0, 10_000, 0, whole: true);
            string title = Str(root, "title", "$", required: true) ?? "";
            // Looks the field up again because Str gives null for a missing title and has already
            // noted it; this adds the case of a title that is there but blank.
            if (root.TryGetProperty("title", out _) && title.Trim().Length == 0) Problem("$.title", "must not be empty");
            else if (title.Length > 40) Problem("$.title", $"is {title.Length} characters long; at most 40 fit the level panel");
            var times = Times(root);

            // Used when there is no spawn at all; the same point is passed again below for a spawn
            // that gives only a heading.
            var spawnAt = new Vector2(0, -30); float spawnHeading = 0;
            if (root.TryGetProperty("spawn", out var spawn) && Object(spawn, "$.spawn", new[] { "at", "heading" }))
            {
                spawnAt = Point(spawn, "at", "$.spawn", new Vector2(0, -30));
                spawnHeading = Num(spawn, "heading", "$.spawn", -360, 360, 0);
            }

            // The rest of a level hangs on the spot, so the walk ends here without one, and
            // problems further down the file are not listed until it is there.
            if (!root.TryGetProperty("spot", out var spotE)) { Problem("$", "missing field 'spot'"); return null; }
            if (!Object(spotE, "$.spot", SpotFields)) return null;
            var kind = Enum(spotE, "kind", "$.spot", KindNames, required: true);
            // A null fallback marks the field as required; see Num, Point and Pair.
            var at = Point(spotE, "at", "$.spot", null);
            float heading = Num(spotE, "heading", "$.spot", -360, 360, 0);
            var size = Pair(spotE, "size", "$.spot", 0.5f, 60f, null);
            var entry = Enum(spotE, "entry", "$.spot", EntryNames, required: false) ?? 0;
            string drawnFor = Str(spotE, "drawnFor", "$.spot", required: false) ?? "";
            float arrive = Num(spotE, "arrive", "$.spot", 0.05f, 10f, 0.35f);

            // Each list takes the method that reads one item; Array supplies the item's path. A
            // list left out becomes an empty array, not null.
            var rows = Array(root, "rows", "$", Row);
            var lines = Array(root, "kerbLines", "$", Line);
            var parked = Array(root, "parked", "$", Parked);
            var cones = Array(root, "cones", "$", (e, p) => PointValue(e, p));
            var blocks = Array(root, "blocks", "$", Block);
            var zones = Array(root, "noEntry", "$", Zone);
            var route = Array(root, "route", "$", Waypoint);

            LevelCargo? cargo = null;
            if (root.TryGetProperty("cargo", out var cargoE) && Object(cargoE, "$.cargo", new[] { "pickup", "load" }))
            {
                var pickup = Point(cargoE, "pickup", "$.cargo", null);
                var load = Enum(cargoE, "load", "$.cargo", LoadNames, required: false) ?? 0;
                // The load is kept as its name, not as a number, so the index only serves to check
                // it; a cargo without a load gets the first name, "any".
                cargo = new LevelCargo(pickup, LoadNames[load]);
            }
            // The fallback is not range checked, so -1 can mean "no fuel given" while 0 stays a
            // real amount. Write relies on this and leaves out negative fuel.
            float fuel = Num(root, "fuel", "$", 0, 1, -1f);
            int maxTouches = -1; float timeLimit = 0;
            if (root.TryGetProperty("limits", out var limits) && Object(limits, "$.limits", new[] { "touches", "seconds" }))
            {
                // As with fuel, -1 means no limit, since 0 touches is a limit of its own. For
                // seconds 0 can mean no limit, because the smallest value accepted is 5.
                maxTouches = (int)Num(limits, "touches", "$.limits", 0, 1000, -1, whole: true);
                timeLimit = Num(limits, "seconds", "$.limits", 5, 3600, 0);
            }
            float par = Num(root, "par", "$", 1, 3600, 60);
            float difficulty = Num(root, "difficulty", "$", 0, 1000, 0);
            float autopilot = Num(root, "autopilot", "$", 0, 3600, 0);
            var vehicles = Array(root, "vehicles", "$", (e, p) => StrValue(e, p));

            // ReverseIn has no field in the file: it is worked out from the entry rule, so code
            // that changes Entry on a finished level must keep the two in step.
            var level = new LevelLayout(title, at, heading, route)
            {
                Id = id, Class = type, Order = order, Times = times,
                SpawnAt = spawnAt, SpawnHeading = spawnHeading,
                Kind = (SpotKind)Math.Max(0, kind ?? 0), Bay = size, Entry = (EntryRule)entry, DrawnFor = drawnFor,
                ReverseIn = entry == (int)EntryRule.Reverse,
                ArriveRadius = arrive, Rows = rows, Lines = lines, Parked = parked, Cones = cones, Blocks = blocks, NoEntry = zones,
                Cargo = cargo, Fuel = fuel, MaxTouches = maxTouches, TimeLimit = timeLimit, Par = par, Difficulty = difficulty, AutopilotSeconds = autopilot,
                Vehicles = vehicles,
            };

            if (root.TryGetProperty("rig", out var rig) && Object(rig, "$.rig", RigFields))
            {
                // Starts as a copy of the level and is changed field by field, so whatever the rig
                // section leaves out is inherited. For the spot this works by passing the level's
                // own values as fallbacks, which also makes those fields optional here.
                var variant = level;
                if (rig.TryGetProperty("spot", out var rs) && Object(rs, "$.rig.spot", RigSpotFields))
                    variant = variant with
                    {
                        Spot = Point(rs, "at", "$.rig.spot", level.Spot),
                        Bay = Pair(rs, "size", "$.rig.spot", 0.5f, 60f, level.Bay),
                        ArriveRadius = Num(rs, "arrive", "$.rig.spot", 0.05f, 10f, level.ArriveRadius),
                    };
                // Presence is tested first because Array returns an empty array both for a missing
                // list and for []. Here they differ: no "rows" keeps the level's rows, while
                // "rows": [] removes them.
                if (rig.TryGetProperty("rows", out _)) variant = variant with { Rows = Array(rig, "rows", "$.rig", Row) };
                if (rig.TryGetProperty("kerbLines", out _)) variant = variant with { Lines = Array(rig, "kerbLines", "$.rig", Line) };
                if (rig.TryGetProperty("route", out _)) variant = variant with { Route = Array(rig, "route", "$.rig", Waypoint) };
                // The variant gets no variant of its own, so there is one step from level to rig
                // and no deeper chain.
                level = level with { RigVariant = variant with { RigVariant = null } };
            }
            return level;
        }

        /// <summary>
        /// Collects the listed times as flags. A missing field means both; repeats do no harm, as
        /// ["day", "day"] sets the same flag twice.
        /// </summary>
        LevelTimes Times(JsonElement root)
        {
            if (!root.TryGetProperty("times", out var e)) return LevelTimes.Both;
            if (e.ValueKind != JsonValueKind.Array) { Problem("$.times", "expected a list such as [\"day\", \"night\"]"); return LevelTimes.Both; }
            LevelTimes t = 0;
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                // The index moves on for bad items too, so the path keeps pointing at the right
                // place in the list.
                string p = $"$.times[{i++}]";
                if (item.ValueKind != JsonValueKind.String) { Problem(p, "expected \"day\" or \"night\""); continue; }
                var v = item.GetString();
                if (v == "day") t |= LevelTimes.Day;
                else if (v == "night") t |= LevelTimes.Night;
                else Problem(p, $"unknown time of day '{v}'{Suggest(v ?? "", new[] { "day", "night" })}; use \"day\" or \"night\"");
            }
            // Reached by an empty list and by one with no usable entry; the latter gets this line
            // on top of the one for each bad entry.
            if (t == 0) { Problem("$.times", "must offer the level by day, at night or both"); return LevelTimes.Both; }
            return t;
        }

        /// <summary>
        /// Needs at, pitch and length; the rest default to heading 0, no places on either side, end
        /// "none" and 90 degrees. An item that is not an object gives an empty row, which goes no
        /// further because the problem is already noted.
        /// </summary>
        LevelRow Row(JsonElement e, string p)
        {
            if (!Object(e, p, new[] { "at", "heading", "pitch", "length", "left", "right", "end", "angle" })) return default;
            return new LevelRow(Point(e, "at", p, null), Num(e, "heading", p, -360, 360, 0), Num(e, "pitch", p, 0.5f, 50, null), Num(e, "length", p, 0.5f, 100, null),
                (int)Num(e, "left", p, 0, 40, 0, whole: true), (int)Num(e, "right", p, 0, 40, 0, whole: true), (RowEnd)(Enum(e, "end", p, RowEndNames, required: false) ?? 0),
                Num(e, "angle", p, 30, 90, 90));
        }

        /// <summary>
        /// Only the width may be left out besides the heading; it is then 0.15.
        /// </summary>
        LevelLine Line(JsonElement e, string p)
        {
            if (!Object(e, p, new[] { "at", "heading", "length", "width" })) return default;
            return new LevelLine(Point(e, "at", p, null), Num(e, "heading", p, -360, 360, 0), Num(e, "length", p, 0.1f, 600, null), Num(e, "width", p, 0.05f, 2, 0.15f));
        }

        /// <summary>
        /// The model is taken as any text: whether such a model exists is not checked here. Without
        /// paint the vehicle is mid grey.
        /// </summary>
        LevelParked Parked(JsonElement e, string p)
        {
            if (!Object(e, p, new[] { "model", "at", "heading", "paint" })) return default;
            string model = Str(e, "model", p, required: true) ?? "";
            var at = Point(e, "at", p, null);
            float heading = Num(e, "heading", p, -360, 360, 0);
            var paint = new Color(0.5f, 0.5f, 0.5f);
            if (e.TryGetProperty("paint", out var c))
            {
                // The kind is tested first because GetString throws on a number or an object; it
                // also makes the result non-null.
                if (c.ValueKind == JsonValueKind.String && LevelPaint.TryParse(c.GetString()!, out var parsed)) paint = parsed;
                else Problem(p + ".paint", "expected a colour such as \"#5a6e86\"");
            }
            return new LevelParked(model, at, heading, paint);
        }

        /// <summary>
        /// Kind defaults to the first block name, "barrier", and yaw to 0, which is why Write may
        /// leave out a yaw of 0.
        /// </summary>
        LevelBlock Block(JsonElement e, string p)
        {
            if (!Object(e, p, new[] { "kind", "at", "size", "yaw" })) return default;
            var kind = Enum(e, "kind", p, BlockNames, required: false) ?? 0;
            return new LevelBlock(Point(e, "at", p, null), Triple(e, "size", p), Num(e, "yaw", p, -360, 360, 0), (LevelBlockKind)kind);
        }

        LevelZone Zone(JsonElement e, string p)
        {
            if (!Object(e, p, new[] { "at", "size" })) return default;
            return new LevelZone(Point(e, "at", p, null), Pair(e, "size", p, 0.1f, 600, null));
        }

        /// <summary>
        /// Only the position is required. Radius falls back to 2 and speed to 5.
        /// </summary>
        LevelWaypoint Waypoint(JsonElement e, string p)
        {
            if (!Object(e, p, new[] { "at", "heading", "reverse", "radius", "speed" })) return default;
            bool reverse = false;
            if (e.TryGetProperty("reverse", out var r))
            {
                // Only the JSON words true and false count; the text "true" or the number 1 is a
                // problem.
                if (r.ValueKind is JsonValueKind.True or JsonValueKind.False) reverse = r.GetBoolean();
                else Problem(p + ".reverse", "expected true or false");
            }
            return new LevelWaypoint(Point(e, "at", p, null), Num(e, "heading", p, -360, 360, 0), reverse, Num(e, "radius", p, 0.05f, 20, 2f), Num(e, "speed", p, 0.2f, 20, 5f));
        }

        /// <summary>
        /// Reads a list by calling item on each element with a path such as "$.rows[2]". The result
        /// has as many entries as the list in the file, bad ones included, so positions match the
        /// file.
        /// </summary>
        T[] Array<T>(JsonElement parent, string name, string path, Func<JsonElement, string, T> item)
        {
            if (!parent.TryGetProperty(name, out var e)) return System.Array.Empty<T>();
            string p = path + "." + name;
            if (e.ValueKind != JsonValueKind.Array) { Problem(p, "expected a list [...]"); return System.Array.Empty<T>(); }
            var list = new T[e.GetArrayLength()];
            int i = 0;
            foreach (var x in e.EnumerateArray()) { list[i] = item(x, $"{p}[{i}]"); i++; }
            return list;
        }

        /// <summary>
        /// False only when the element is not an object at all. Unknown fields are noted but still
        /// give true, so the known ones get read and checked in the same pass. Names must match in
        /// case: "Spot" is unknown, and Suggest then offers 'spot'. A field given twice is not
        /// noted, and TryGetProperty takes the last one.
        /// </summary>
        bool Object(JsonElement e, string path, string[] known)
        {
            if (e.ValueKind != JsonValueKind.Object) { Problem(path, "expected an object {...}"); return false; }
            foreach (var prop in e.EnumerateObject())
                if (System.Array.IndexOf(known, prop.Name) < 0)
                    Problem(path, $"unknown field '{prop.Name}'{Suggest(prop.Name, known)}");
            return true;
        }

        /// <summary>
        /// With a null fallback the field is required: its absence is noted against the parent's
        /// path, and 0 is returned to carry on with. With a fallback, absence is fine and the value
        /// is returned as it is, even outside min and max.
        /// </summary>
        float Num(JsonElement e, string name, string path, float min, float max, float? fallback, bool whole = false)
        {
            string p = path + "." + name;
            if (!e.TryGetProperty(name, out var v))
            {
                if (fallback == null) Problem(path, $"missing field '{name}'");
                return fallback ?? 0;
            }
            return NumValue(v, p, min, max, fallback ?? 0, whole);
        }

        float NumValue(JsonElement v, string p, float min, float max, float fallback, bool whole = false)
        {
            // An oversized literal such as 1e999 can parse to infinity, which the finite check
            // turns into a problem before it reaches a level.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
            {
                Problem(p, whole ? "expected a whole number" : "expected a number");
                return fallback;
            }
            // Checks run from type to wholeness to range and stop at the first failure, so a value
            // yields one line at most. For "left", allowed 0 to 40, 2.5 gives "expected a whole
            // number, not 2.5" and 50 gives "50 is out of range (0 to 40)".
            if (whole && d != Math.Floor(d)) { Problem(p, $"expected a whole number, not {Format(d)}"); return fallback; }
            if (d < min || d > max) { Problem(p, $"{Format(d)} is out of range ({Format(min)} to {Format(max)})"); return fallback; }
            return (float)d;
        }

        /// <summary>
        /// Null means the field is missing, and an empty text can mean it had the wrong type; Enum
        /// depends on that difference.
        /// </summary>
        string? Str(JsonElement e, string name, string path, bool required)
        {
            if (!e.TryGetProperty(name, out var v))
            {
                if (required) Problem(path, $"missing field '{name}'");
                return null;
            }
            return StrValue(v, path + "." + name);
        }

        string StrValue(JsonElement v, string p)
        {
            if (v.ValueKind != JsonValueKind.String) { Problem(p, "expected a text \"...\""); return ""; }
            return v.GetString() ?? "";
        }

        /// <summary>
        /// Gives the position of the text in names, which callers cast to the matching enum: "dock"
        /// in KindNames gives 3. Null covers both a missing and an unknown name.
        /// </summary>
        int? Enum(JsonElement e, string name, string path, string[] names, bool required)
        {
            var s = Str(e, name, path, required);
            if (s == null) return null;
            int i = System.Array.IndexOf(names, s);
            // StrValue has already noted a wrong type and returned an empty text for it, so the
            // length check avoids a second line about the same value.
            if (i < 0 && s.Length > 0) Problem(path + "." + name, $"unknown {name} '{s}'{Suggest(s, names)}; one of: {string.Join(", ", names)}");
            return i < 0 ? null : i;
        }

        Vector2 Point(JsonElement e, string name, string path, Vector2? fallback)
        {
            if (!e.TryGetProperty(name, out var v))
            {
                if (fallback == null) Problem(path, $"missing field '{name}'");
                return fallback ?? Vector2.Zero;
            }
            return PointValue(v, path + "." + name);
        }

        /// <summary>
        /// Ground positions are held as x and z in the vector's X and Y, both kept within HalfSize
        /// of the centre.
        /// </summary>
        Vector2 PointValue(JsonElement v, string p) => PairValue(v, p, -LevelGrounds.HalfSize, LevelGrounds.HalfSize, "[x, z]");

        /// <summary>
        /// Same fallback rule as Num, with the limits chosen by the caller because spots and zones
        /// differ in size.
        /// </summary>
        Vector2 Pair(JsonElement e, string name, string path, float min, float max, Vector2? fallback)
        {
            if (!e.TryGetProperty(name, out var v))
            {
                if (fallback == null) Problem(path, $"missing field '{name}'");
                return fallback ?? Vector2.One;
            }
            return PairValue(v, path + "." + name, min, max, "[width, length]");
        }

        Vector2 PairValue(JsonElement v, string p, float min, float max, string shape)
        {
            // The length is tested before v[0] and v[1] are touched, as indexing past the end
            // throws. A wrong shape is noted once for the pair, a bad number at its own index.
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) { Problem(p, "expected " + shape); return Vector2.Zero; }
            return new Vector2(NumValue(v[0], p + "[0]", min, max, 0), NumValue(v[1], p + "[1]", min, max, 0));
        }

        /// <summary>
        /// Has no fallback, so the size is required. Height is limited to 50, the other two to 200,
        /// so the order across, up, along matters and must match the one Write uses.
        /// </summary>
        Vector3 Triple(JsonElement e, string name, string p)
        {
            if (!e.TryGetProperty(name, out var v)) { Problem(p, $"missing field '{name}'"); return Vector3.One; }
            p += "." + name;
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) { Problem(p, "expected [across, up, along]"); return Vector3.One; }
            return new Vector3(NumValue(v[0], p + "[0]", 0.05f, 200, 1), NumValue(v[1], p + "[1]", 0.05f, 50, 1), NumValue(v[2], p + "[2]", 0.05f, 200, 1));
        }
    }

    /// <summary>
    /// For messages only, as it rounds to three decimals; numbers in files go through NumberValue.
    /// </summary>
    static string Format(double d) => d.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>" (did you mean 'x'?)" for the known name nearest to a misspelt one, or "".</summary>
    public static string Suggest(string name, string[] known)
    {
        string? best = null; int bestD = int.MaxValue;
        foreach (var k in known)
        {
            // Both sides are lowered, so a name wrong only in case is at distance 0 and gets
            // suggested in its proper spelling.
            int d = Distance(name.ToLowerInvariant(), k.ToLowerInvariant());
            // On a tie the earlier name in the list wins.
            if (d < bestD) { bestD = d; best = k; }
        }
        // Two edits are allowed, or a third of the name's length if that is more. "spwan" is two
        // edits from "spawn" and gets the hint; a name of 12 letters may be four edits off. An
        // empty list leaves best null and gives no hint.
        return best != null && bestD <= Math.Max(2, name.Length / 3) ? $" (did you mean '{best}'?)" : "";
    }

    /// <summary>
    /// Counts the single-letter inserts, removals and replacements that turn a into b, so two
    /// swapped letters cost 2. Only two rows of the table are kept: prev for the first i - 1
    /// letters of a, cur for the first i.
    /// </summary>
    static int Distance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        // Making the first j letters of b out of nothing takes j inserts.
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (prev, cur) = (cur, prev);
        }
        // The rows were swapped after the last pass, so the finished one is prev. With an empty a
        // the loop never runs and this is b's length.
        return prev[b.Length];
    }

    /// <summary>A kind of spot as level files name it.</summary>
    public static string NameOf(SpotKind k) => KindNames[(int)k];

    /// <summary>
    /// Each table below except LoadNames is indexed by the value of its enum, in reading and in
    /// writing, so its order must follow the enum's. Where a field is optional, the first name is
    /// what leaving it out means.
    /// </summary>
    internal static readonly string[] ClassNames = { "car", "bus", "truck" };
    internal static readonly string[] KindNames = { "bay", "parallel", "stop", "dock", "angled", "garage" };
    internal static readonly string[] EntryNames = { "either", "forward", "reverse" };
    internal static readonly string[] RowEndNames = { "none", "front", "back" };
    internal static readonly string[] BlockNames = { "barrier", "wall", "shelter", "building", "kerb" };
    internal static readonly string[] LoadNames = { "any", "crates", "barrels", "sacks", "pipes" };

    /// <summary>The level as a file: the fields a player would write, in a fixed order, defaults left out.</summary>
    public static string Write(LevelLayout l)
    {
        using var ms = new MemoryStream();
        // The inner block disposes the writer, which flushes it; ms.ToArray below would otherwise
        // miss what is still buffered.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("id", l.Id);
            w.WriteString("class", ClassNames[(int)l.Class]);
            w.WriteNumber("order", l.Order);
            w.WriteString("title", l.Title);
            w.WriteStartArray("times");
            if ((l.Times & LevelTimes.Day) != 0) w.WriteStringValue("day");
            if ((l.Times & LevelTimes.Night) != 0) w.WriteStringValue("night");
            w.WriteEndArray();
            w.WriteStartObject("spawn");
            Point(w, "at", l.SpawnAt);
            Number(w, "heading", l.SpawnHeading);
            w.WriteEndObject();
            w.WriteStartObject("spot");
            w.WriteString("kind", KindNames[(int)l.Kind]);
            Point(w, "at", l.Spot);
            Number(w, "heading", l.Heading);
            Point(w, "size", l.Bay);
            w.WriteString("entry", EntryNames[(int)l.Entry]);
            // Left out when empty, since Read gives an empty text for a missing field. The other
            // omissions below follow the same rule: a field may be skipped only if Read's fallback
            // gives the value back.
            if (l.DrawnFor.Length > 0) w.WriteString("drawnFor", l.DrawnFor);
            Number(w, "arrive", l.ArriveRadius);
            w.WriteEndObject();
            Rows(w, l.Rows);
            Lines(w, l.Lines);
            if (l.Parked.Length > 0)
            {
                w.WriteStartArray("parked");
                foreach (var p in l.Parked)
                {
                    w.WriteStartObject();
                    w.WriteString("model", p.Model);
                    Point(w, "at", p.At);
                    Number(w, "heading", p.Heading);
                    w.WriteString("paint", LevelPaint.Format(p.Paint));
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            if (l.Cones.Length > 0)
            {
                w.WriteStartArray("cones");
                foreach (var c in l.Cones) PointValue(w, c);
                w.WriteEndArray();
            }
            if (l.Blocks.Length > 0)
            {
                w.WriteStartArray("blocks");
                foreach (var b in l.Blocks)
                {
                    w.WriteStartObject();
                    w.WriteString("kind", BlockNames[(int)b.Kind]);
                    Point(w, "at", b.At);
                    w.WriteStartArray("size");
                    // Across, up, along: the order Triple reads them in.
                    NumberValue(w, b.Size.X); NumberValue(w, b.Size.Y); NumberValue(w, b.Size.Z);
                    w.WriteEndArray();
                    if (b.Yaw != 0) Number(w, "yaw", b.Yaw);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            if (l.NoEntry.Length > 0)
            {
                w.WriteStartArray("noEntry");
                foreach (var z in l.NoEntry)
                {
                    w.WriteStartObject();
                    Point(w, "at", z.At);
                    Point(w, "size", z.Size);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            if (l.Cargo != null)
            {
                w.WriteStartObject("cargo");
                Point(w, "pickup", l.Cargo.Pickup);
                w.WriteString("load", l.Cargo.Load);
                w.WriteEndObject();
            }
            // Zero is written, because leaving it out would read back as -1, no fuel given.
            if (l.Fuel >= 0) Number(w, "fuel", l.Fuel);
            // The object is opened only if it will hold something; each limit then repeats its own
            // test.
            if (l.MaxTouches >= 0 || l.TimeLimit > 0)
            {
                w.WriteStartObject("limits");
                if (l.MaxTouches >= 0) w.WriteNumber("touches", l.MaxTouches);
                if (l.TimeLimit > 0) Number(w, "seconds", l.TimeLimit);
                w.WriteEndObject();
            }
            Route(w, l.Route);
            Number(w, "par", l.Par);
            if (l.Difficulty > 0) Number(w, "difficulty", l.Difficulty);
            if (l.AutopilotSeconds > 0) Number(w, "autopilot", l.AutopilotSeconds);
            if (l.Vehicles.Length > 0)
            {
                w.WriteStartArray("vehicles");
                foreach (var v in l.Vehicles) w.WriteStringValue(v);
                w.WriteEndArray();
            }
            // Writes only what a rig section may change. Anything else that differs in the variant
            // is not stored and comes back as the level's own value.
            if (l.RigVariant is { } rig)
            {
                w.WriteStartObject("rig");
                w.WriteStartObject("spot");
                Point(w, "at", rig.Spot);
                Point(w, "size", rig.Bay);
                Number(w, "arrive", rig.ArriveRadius);
                w.WriteEndObject();
                // Forced out even when empty: a missing list would be read as "same as the level"
                // and bring the level's rows back.
                Rows(w, rig.Rows, always: true);
                Lines(w, rig.Lines, always: true);
                Route(w, rig.Route);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        // Parsed again because the layout depends on how long each element is as a whole, which is
        // known only once it is complete.
        using var doc = JsonDocument.Parse(ms.ToArray());
        var sb = new StringBuilder();
        Pretty(sb, doc.RootElement, 0);
        return sb.Append('\n').ToString();
    }

    /// <summary>
    /// Indented for a person to read and edit: a list of numbers or texts, and a small object, on one line;
    /// anything bigger one field a line. Numbers keep their exact text.
    /// </summary>
    static void Pretty(StringBuilder sb, JsonElement e, int depth)
    {
        var inline = Inline(e);
        // The limit of 100 counts the indent and the value but not the field name before it, so a
        // line can run a little over. At depth 1, 98 characters still fit. A single text too long
        // for it falls through to the last branch and is written as it is.
        if (inline != null && inline.Length + depth * 2 <= 100) { sb.Append(inline); return; }
        string pad = new(' ', (depth + 1) * 2), end = new(' ', depth * 2);
        if (e.ValueKind == JsonValueKind.Object)
        {
            sb.Append("{\n");
            bool first = true;
            foreach (var p in e.EnumerateObject())
            {
                // The comma goes before each entry but the first, so none trails after the last.
                if (!first) sb.Append(",\n");
                first = false;
                sb.Append(pad).Append(JsonSerializerString(p.Name)).Append(": ");
                Pretty(sb, p.Value, depth + 1);
            }
            sb.Append('\n').Append(end).Append('}');
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            sb.Append("[\n");
            bool first = true;
            foreach (var x in e.EnumerateArray())
            {
                if (!first) sb.Append(",\n");
                first = false;
                sb.Append(pad);
                Pretty(sb, x, depth + 1);
            }
            sb.Append('\n').Append(end).Append(']');
        }
        else sb.Append(e.GetRawText());
    }

    /// <summary>The element on one line, or null when it holds an object inside an object or list.</summary>
    static string? Inline(JsonElement e, int level = 0)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
            {
                // Level counts from the element first asked about, so an object directly inside
                // another still fits on the line, as in { "a": { "b": 1 } }, and one nested a step
                // deeper does not.
                if (level > 1) return null;
                var parts = new List<string>();
                foreach (var p in e.EnumerateObject())
                {
                    var v = Inline(p.Value, level + 1);
                    if (v == null) return null;
                    parts.Add(JsonSerializerString(p.Name) + ": " + v);
                }
                return parts.Count == 0 ? "{}" : "{ " + string.Join(", ", parts) + " }";
            }
            case JsonValueKind.Array:
            {
                var parts = new List<string>();
                foreach (var x in e.EnumerateArray())
                {
                    // A list of objects is always broken up, one item a line, and Pretty then
                    // tries each item on its own line. Lists of lists, such as cones, may stay
                    // together.
                    if (x.ValueKind is JsonValueKind.Object) return null;
                    var v = Inline(x, level + 1);
                    if (v == null) return null;
                    parts.Add(v);
                }
                return "[" + string.Join(", ", parts) + "]";
            }
            default:
                return e.GetRawText();
        }
    }

    /// <summary>
    /// Puts a name in quotes with the escapes JSON needs, by way of the same writer that Write
    /// uses.
    /// </summary>
    static string JsonSerializerString(string s)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms)) w.WriteStringValue(s);
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>
    /// Serves both the level and its rig; always tells whether an empty list is left out or written
    /// as [].
    /// </summary>
    static void Rows(Utf8JsonWriter w, LevelRow[] rows, bool always = false)
    {
        if (rows.Length == 0 && !always) return;
        w.WriteStartArray("rows");
        foreach (var r in rows)
        {
            w.WriteStartObject();
            Point(w, "at", r.At);
            Number(w, "heading", r.Heading);
            Number(w, "pitch", r.Pitch);
            Number(w, "length", r.Length);
            w.WriteNumber("left", r.Left);
            w.WriteNumber("right", r.Right);
            w.WriteString("end", RowEndNames[(int)r.End]);
            // 90 is what Read assumes, so only other angles are written.
            if (r.Angle != 90) Number(w, "angle", r.Angle);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    static void Lines(Utf8JsonWriter w, LevelLine[] lines, bool always = false)
    {
        if (lines.Length == 0 && !always) return;
        w.WriteStartArray("kerbLines");
        foreach (var k in lines)
        {
            w.WriteStartObject();
            Point(w, "at", k.At);
            Number(w, "heading", k.Heading);
            Number(w, "length", k.Length);
            Number(w, "width", k.Width);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>
    /// Written even when empty, so it needs no always flag: an empty route in the rig replaces the
    /// level's instead of inheriting it.
    /// </summary>
    static void Route(Utf8JsonWriter w, LevelWaypoint[] route)
    {
        w.WriteStartArray("route");
        foreach (var p in route)
        {
            w.WriteStartObject();
            Point(w, "at", p.At);
            Number(w, "heading", p.Heading);
            if (p.Reverse) w.WriteBoolean("reverse", true);
            Number(w, "radius", p.Radius);
            Number(w, "speed", p.Speed);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>
    /// Also used for sizes, which have the same two-number form.
    /// </summary>
    static void Point(Utf8JsonWriter w, string name, Vector2 v) { w.WritePropertyName(name); PointValue(w, v); }

    static void PointValue(Utf8JsonWriter w, Vector2 v)
    {
        w.WriteStartArray();
        NumberValue(w, v.X); NumberValue(w, v.Y);
        w.WriteEndArray();
    }

    /// <summary>
    /// The value must be finite: NaN and infinity have no JSON form, and WriteRawValue throws on
    /// their text.
    /// </summary>
    static void Number(Utf8JsonWriter w, string name, float v) { w.WritePropertyName(name); NumberValue(w, v); }

    // The float's shortest exact text: read back as a float it is the same number.
    static void NumberValue(Utf8JsonWriter w, float v) => w.WriteRawValue(v.ToString("R", CultureInfo.InvariantCulture));
}

/// <summary>Level ids: the names levels are saved, listed and raced under.</summary>
public static class LevelIds
{
    public const int MaxLength = 64;

    /// <summary>
    /// The first test lets an upper case letter through, but the loop covers the first character
    /// too and refuses it. So "car.tight-parallel" passes, while "Car.x", "-x" and an empty id do
    /// not.
    /// </summary>
    public static bool IsValid(string id)
    {
        if (id.Length == 0 || id.Length > MaxLength || !char.IsAsciiLetterOrDigit(id[0])) return false;
        foreach (char c in id)
            if (!(char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c is '.' or '-' or '_')) return false;
        return true;
    }

    /// <summary>An id made from a class and a title: "car.tight-parallel".</summary>
    public static string From(VehicleType t, string title)
    {
        var sb = new StringBuilder(LevelJson.ClassNames[(int)t]).Append('.');
        bool dash = false;
        foreach (char c in title.ToLowerInvariant())
        {
            // A run of other characters only sets dash, and the hyphen is written when the next
            // letter or digit arrives. That gives one hyphen a run, none after the dot and none at
            // the end: " Tight -- Parallel!" for a car becomes "car.tight-parallel". Letters
            // outside ASCII count as gaps, so "Café 2" gives "car.caf-2".
            if (char.IsAsciiLetterOrDigit(c)) { if (dash && sb[^1] != '.') sb.Append('-'); sb.Append(c); dash = false; }
            else dash = true;
        }
        var id = sb.ToString();
        // Cut to the length IsValid accepts. The cut may leave a hyphen at the end, which is still
        // a valid id. Long titles that differ only past it give the same id.
        return id.Length > MaxLength ? id[..MaxLength] : id;
    }
}

/// <summary>Paint in level files: "#rrggbb".</summary>
public static class LevelPaint
{
    /// <summary>
    /// Writes red, green and blue as two hex digits each, the form TryParse reads.
    /// </summary>
    public static string Format(Color c) => string.Create(CultureInfo.InvariantCulture,
        $"#{Byte(c.r):x2}{Byte(c.g):x2}{Byte(c.b):x2}");

    /// <summary>
    /// Rounds to the nearest step of 255, so paint is stored only that finely: 0.5 gives 127.5,
    /// which rounds to 128, written 80. Clamping keeps a value such as 1.2 at ff, so it cannot
    /// spill into a third digit.
    /// </summary>
    static int Byte(float v) => Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static bool TryParse(string s, out Color c)
    {
        c = default;
        // The length test refuses short forms such as "#abc"; six hex digits fit an int without
        // reaching its sign bit.
        if (s.Length != 7 || s[0] != '#' || !int.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int v)) return false;
        // Each channel is one byte, red highest: "#5a6e86" gives 90, 110 and 134.
        c = Color.Bytes((v >> 16) & 255, (v >> 8) & 255, v & 255);
        return true;
    }
}
