using System.Numerics;
using Curbside.Game.Content;
using Curbside.Game.Editor;
using Curbside.Game.Mission;
using Curbside.Game.State;
using Curbside.Harness;
using Xunit;
using Xunit.Abstractions;

namespace Curbside.Game.Tests;

/// <summary>The route the editor makes for a level, and the figures it shows beside the problems.</summary>
public class EditorRouteTests
{
    readonly ITestOutputHelper output;
    public EditorRouteTests(ITestOutputHelper output) => this.output = output;

    static LevelLayout Level(VehicleType t, SpotKind kind, Vector2 at, float heading, Vector2 size, EntryRule entry, params Vector2[] neighbours)
    {
        var l = LevelEdits.NewLevel(t) with { Title = "Route", Kind = kind, Spot = at, Heading = heading, Bay = size };
        l = l with { Entry = entry, ReverseIn = entry == EntryRule.Reverse };
        var model = LevelEdits.RigidModels(t)[0];
        var parked = new LevelParked[neighbours.Length];
        for (int i = 0; i < parked.Length; i++) parked[i] = new LevelParked(model, neighbours[i], heading, LevelEdits.Paints[i]);
        return EditorFigures.WithRoute(l with { Parked = parked });
    }

    public static TheoryData<string, VehicleType, int> Cases => new()
    {
        { "forward bay, straight ahead", VehicleType.Car, 0 },
        { "reverse bay between cars", VehicleType.Car, 1 },
        { "forward bay turned across the lot", VehicleType.Car, 2 },
        { "parallel slot backed into", VehicleType.Car, 3 },
        { "bus stop ahead", VehicleType.Bus, 4 },
        { "truck bay backed into", VehicleType.Truck, 5 },
    };

    static LevelLayout Case(VehicleType t, int i)
    {
        var fp = GarageRoster.Footprint(t);
        var bay = new Vector2(MathF.Ceiling((fp.Y + 0.7f) * 4) / 4, MathF.Ceiling((fp.X + 1.2f) * 4) / 4);
        float side = bay.X / 2 + fp.Y / 2 + 0.9f;
        return i switch
        {
            0 => Level(t, SpotKind.Bay, new Vector2(0, 14), 0, bay, EntryRule.Either, new(-side, 14), new(side, 14)),
            1 => Level(t, SpotKind.Bay, new Vector2(8, 16), 0, bay, EntryRule.Reverse, new(8 - side, 16), new(8 + side, 16)),
            2 => Level(t, SpotKind.Bay, new Vector2(-14, 18), 90, bay, EntryRule.Forward, new(-14, 18 + side), new(-14, 18 - side)),
            // A slot at the kerb with room to pull ahead of it on its line, as the career's has.
            3 => Level(t, SpotKind.Parallel, new Vector2(18, 12), 0, new Vector2(bay.X, fp.X * 1.6f), EntryRule.Reverse, new(18, 12 + fp.X * 0.8f + fp.X * 2.2f + 2.5f), new(18, 12 - fp.X * 0.8f - fp.X / 2 - 0.6f)),
            4 => Level(t, SpotKind.Stop, new Vector2(0, 30), 0, bay, EntryRule.Either),
            _ => Level(t, SpotKind.Bay, new Vector2(10, 24), 0, bay, EntryRule.Reverse, new(10 - side, 24), new(10 + side, 24)),
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_autopilot_parks_an_edited_level_along_the_route_the_editor_made(string name, VehicleType t, int i)
    {
        var level = Case(t, i);
        var problems = EditorFigures.Problems(level);
        Assert.True(problems.Count == 0, name + ": " + string.Join("; ", problems));
        var parsed = LevelCatalog.Parse(LevelJson.Write(level), problems)!;
        using var h = new GameHost();
        var r = LevelPlay.PlayFile(h, parsed with { Player = true }, night: false, maxSeconds: 150, trace: output.WriteLine);
        Assert.True(r.Outcome == LevelPlayResult.Parked, $"{name}: {r.Outcome} after {r.Seconds} s");
    }

    [Fact]
    public void The_figures_measure_the_clearance_the_slot_and_rank_a_tighter_spot_harder()
    {
        var hatch = Content.Vehicles.BuildsOf(VehicleType.Car).First(v => v.Name == "City Hatch");
        var longest = 0f;
        foreach (var v in Content.Vehicles.BuildsOf(VehicleType.Car)) if (v.Trailer == null) longest = MathF.Max(longest, v.Length);
        var open = LevelEdits.NewLevel(VehicleType.Car) with { Spot = new Vector2(0, 10), Bay = new Vector2(2.5f, 6f) };
        Assert.True(float.IsPositiveInfinity(EditorFigures.Clearance(open)));
        Assert.Equal(0f, EditorFigures.SlotLengths(open));

        // A car 3 m to the right of the bay's middle, and a wall across the far end 1 m beyond the paint.
        var neighbours = open with
        {
            Parked = new[] { new LevelParked("City Hatch", new Vector2(3, 10), 0, LevelEdits.Paints[0]) },
            Blocks = new[] { new LevelBlock(new Vector2(0, 13.25f + 1), new Vector3(6, 1, 0.5f), 0, LevelBlockKind.Wall) },
        };
        Assert.Equal(3 - hatch.Width / 2 - 1.25f, EditorFigures.Clearance(neighbours), 3);
        // Turned across, its length faces the bay: 4 m out, it is nearer than it was at 3 m along.
        var turned = neighbours with { Parked = new[] { neighbours.Parked[0] with { At = new Vector2(4, 10), Heading = 90 } } };
        Assert.Equal(4 - hatch.Length / 2 - 1.25f, EditorFigures.Clearance(turned), 3);
        // Without the car, the wall 1 m past the far line is the nearest.
        Assert.Equal(1f, EditorFigures.Clearance(neighbours with { Parked = Array.Empty<LevelParked>() }), 3);
        Assert.Equal(0f, EditorFigures.Clearance(neighbours with { Parked = new[] { neighbours.Parked[0] with { At = new Vector2(1.5f, 10) } } }));

        // A parallel slot: from the car behind to the car ahead, in lengths of the class's longest car.
        var slot = open with
        {
            Kind = SpotKind.Parallel,
            Parked = new[]
            {
                new LevelParked("City Hatch", new Vector2(0, 10 + 3 + 1 + hatch.Length / 2), 0, LevelEdits.Paints[0]),
                new LevelParked("City Hatch", new Vector2(0.3f, 10 - 3 - 0.5f - hatch.Length / 2), 0, LevelEdits.Paints[1]),
                // Off to the side, out of the slot's way: not counted.
                new LevelParked("City Hatch", new Vector2(6, 10), 0, LevelEdits.Paints[2]),
            },
        };
        Assert.Equal((6 + 1 + 0.5f) / longest, EditorFigures.SlotLengths(slot), 3);

        float easy = EditorFigures.Difficulty(open with { Bay = new Vector2(3.5f, 7.5f) });
        float tight = EditorFigures.Difficulty(neighbours with { Bay = new Vector2(2.1f, 5f), Entry = EntryRule.Reverse });
        Assert.InRange(easy, 1f, 1.5f);
        Assert.True(tight > easy + 1, $"{tight} vs {easy}");
        Assert.InRange(tight, 1f, 5f);
    }
}
