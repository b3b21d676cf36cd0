/*
 * Checks that a stored colour reaches a vehicle's body material, both when the vehicle is created
 * and when a colour is picked while it is on show. A Fixture gives each test a host, body
 * materials with matching templates for one class, and a scene holding a ColorPicker. The two
 * sides meet in the preferences: SetColor writes under a key such as CarColor2, made of class and
 * vehicle index, and a vehicle created by Show takes the colour under its own key. A stored colour
 * therefore has to be set before Show.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Game.Content;
using Curbside.Game.Garage;
using Curbside.Harness;
using Curbside.Game.State;

namespace Curbside.Game.Tests;

public class PaintTests
{
    static readonly Color Built = Color.Bytes(1, 2, 3);

    /// <summary>A garage with one class's vehicles as templates, each with its own body material, and a paint picker.</summary>
    sealed class Fixture : IDisposable
    {
        public readonly GameHost Host = new();
        public readonly Material[] Bodies;
        public readonly Template[] Vehicles;
        public ColorPicker Picker = null!;

        public Fixture(VehicleType type, int count = 4)
        {
            Bodies = new Material[count];
            Vehicles = new Template[count];
            for (int i = 0; i < count; i++)
            {
                // The lambda runs at Instantiate, after the loop has ended; capturing i would hand
                // it the final value, count, one past the end of Bodies.
                int index = i;
                Bodies[i] = new Material("Standard", Built, "Body " + i);
                Vehicles[i] = new Template("Vehicle " + i, w =>
                {
                    var root = w.Create("Vehicle " + index);
                    root.Tag = Tags.Player;
                    var body = w.Create("Body", root);
                    body.Add<MeshRenderer>(r => { r.Mesh = Mesh.Cube; r.SharedMaterial = Bodies[index]; });
                    GarageFittings.AttachPaint(body, Bodies[index], type, index);
                    return root;
                });
            }
            Host.App.Scenes.Register("Paint Test", s =>
            {
                var ui = s.Create("UI");
                Picker = ui.Add<ColorPicker>(p => { p.Colors = GarageFittings.Palette; p.vehicleType = type; });
            });
            Host.Load("Paint Test");
        }

        /// <summary>
        /// Destroys the old vehicle and runs a frame before creating the next, so the two do not
        /// share the player tag. The index is stored as well, because painting goes to the vehicle
        /// the ID key names.
        /// </summary>
        public SceneObject Show(int index)
        {
            Host.FindWithTag(Tags.Player)?.Destroy();
            Host.Frame();
            Host.Prefs.SetInt(Keys.ID(Picker.vehicleType), index);
            return Host.App.World.Instantiate(Vehicles[index], Vector3.Zero, Quaternion.Identity);
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(null, 0)]   // never painted: palette entry 0
    [InlineData(3, 3)]
    [InlineData(7, 7)]
    [InlineData(8, -1)]     // past the loader's eight colours: the body keeps its colour
    [InlineData(-1, -1)]
    public void A_vehicle_is_created_in_its_stored_colour(int? stored, int expectedEntry)
    {
        using var f = new Fixture(VehicleType.Truck);
        if (stored != null) f.Host.Prefs.SetInt("TruckColor2", stored.Value);
        f.Show(2);
        Assert.Equal(expectedEntry < 0 ? Built : GarageFittings.Palette[expectedEntry], f.Bodies[2].Color);
    }

    [Fact]
    public void Painting_stores_the_current_vehicle_and_repaints_it_at_once_and_the_next_comes_up_in_its_own_colour()
    {
        using var f = new Fixture(VehicleType.Car);
        f.Host.Prefs.SetInt("CarColor3", 4);
        f.Show(2);
        f.Picker.SetColor(5);
        Assert.Equal(5, f.Host.Prefs.GetInt("CarColor2"));
        Assert.Equal(GarageFittings.Palette[5], f.Bodies[2].Color);

        f.Show(3);
        Assert.Equal(GarageFittings.Palette[4], f.Bodies[3].Color);
        Assert.Equal(5, f.Host.Prefs.GetInt("CarColor2"));
        Assert.False(f.Host.Prefs.HasKey("BusColor2"));
    }

    [Fact]
    public void The_choice_is_stored_even_with_nothing_on_show_and_an_index_past_the_palette_only_stores()
    {
        using var f = new Fixture(VehicleType.Bus);
        // With no vehicle created, the ID key alone decides where the colour goes: index 6 gives
        // BusColor6, though the fixture has only four vehicles.
        f.Host.Prefs.SetInt("BusID", 6);
        f.Picker.SetColor(1);
        Assert.Equal(1, f.Host.Prefs.GetInt("BusColor6"));

        f.Show(1);
        // Read after Show, since creation with BusColor1 unset has already painted palette entry
        // 0.
        var before = f.Bodies[1].Color;
        f.Picker.SetColor(9);
        Assert.Equal(9, f.Host.Prefs.GetInt("BusColor1"));
        Assert.Equal(before, f.Bodies[1].Color);
    }
}
