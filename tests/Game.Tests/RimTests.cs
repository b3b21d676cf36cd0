/*
 * Tests buying, fitting and locking wheel rims in the garage, with the prefs store as the record
 * of coins, owned styles and the fitted style. Fixture registers a small garage scene, writes the
 * store and then loads the scene, since opening the garage acts on what is stored. Tests click a
 * rim button or call RingSport directly, then compare the store with the locks and with the rims
 * showing on the wheels. The last two tests look at the rims themselves: their size and placing on
 * a rotated wheel, and their meshes.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.Game.Content;
using Curbside.Game.Garage;
using Curbside.Harness;
using Curbside.Game.State;

using Curbside.Game.Ui;

namespace Curbside.Game.Tests;

public class RimTests
{
    /// <summary>A car garage: a car on show with four wheels of rims, and the rim shop with its buttons, locks and shop panel.</summary>
    sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Sport, Shop and Coins stay null until Host.Load runs the scene builder in the
        /// constructor.
        /// </summary>
        public readonly GameHost Host = new();
        public RingSport Sport = null!;
        public SceneObject Shop = null!;
        public Text Coins = null!;
        public readonly Template Car;

        /// <summary>
        /// The before callback runs after CarID and Coins are written and before the scene loads,
        /// so it can add ownership or fitted styles that the garage finds on opening.
        /// </summary>
        public Fixture(int carId, int coins, Action<GameHost>? before = null)
        {
            // Kept as a template so that a test can put a second car on show, built just like the
            // first.
            Car = new Template("Car", w =>
            {
                var root = w.Create("Car");
                root.Tag = Tags.Player;
                var wheels = new SceneObject[4];
                for (int k = 0; k < 4; k++) wheels[k] = w.Create("Wheel " + k, root);
                GarageFittings.AttachRims(root, wheels, 0.3f, 0.2f);
                return root;
            });
            // Registering does not build anything yet; the builder runs on Load. Inside it the
            // coin label and shop panel come first because RimButtons is handed both.
            Host.App.Scenes.Register("Rim Test", s =>
            {
                var ui = UiKit.Canvas(s, "UI");
                Coins = UiKit.Label(ui, "Coins", "", Vector2.Zero, Vector2.Zero, new Vector2(100, 40));
                Shop = GarageFittings.ShopPanel(ui);
                Sport = GarageFittings.RimButtons(ui, new Vector2(0.5f, 1), new Vector2(0, -20), Coins, Shop);
                s.App.World.Instantiate(Car, Vector3.Zero, Quaternion.Identity);
            });
            Host.Prefs.SetInt("CarID", carId);
            Host.Prefs.SetInt("Coins", coins);
            before?.Invoke(Host);
            Host.Load("Rim Test");
            Host.Frame();
        }

        /// <summary>
        /// Looked up afresh at each use, so it follows the car on show after a test swaps it.
        /// </summary>
        public CarRings Rings => Host.FindWithTag(Tags.Player)!.GetComponent<CarRings>()!;
        /// <summary>
        /// A lock that is switched off must still be found, hence FindHidden. Inactive means the
        /// style is unlocked.
        /// </summary>
        public bool Locked(int style) => Host.FindHidden("Rim " + style + " Lock")!.ActiveSelf;

        /// <summary>The style shown on every wheel, or -1 when the wheels disagree or show none.</summary>
        public int Shown()
        {
            var r = Rings;
            // Indexed by style first, then by wheel.
            var sets = new[] { r.rings_0, r.rings_1, r.rings_2, r.rings_3 };
            int found = -1;
            for (int k = 0; k < 4; k++)
            {
                int on = -1, count = 0;
                for (int s = 0; s < 4; s++) if (sets[s][k].ActiveSelf) { on = s; count++; }
                // A wheel must show exactly one style and agree with the wheels before it: styles
                // 0, 0, 1, 0 give -1, and so does a wheel showing two at once.
                if (count != 1 || (found >= 0 && on != found)) return -1;
                found = on;
            }
            return found;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Opening_the_garage_gives_cars_0_and_1_style_0_and_locks_everything_else()
    {
        using (var f = new Fixture(carId: 1, coins: 0))
        {
            // Keys read as car id, "Ring", style, and 3 marks the style as owned. Car 0 gets its
            // style even though car 1 is the one on show.
            Assert.Equal(3, f.Host.Prefs.GetInt("0Ring0"));
            Assert.Equal(3, f.Host.Prefs.GetInt("1Ring0"));
            Assert.Equal(new[] { false, true, true, true }, Enumerable.Range(0, 4).Select(f.Locked));
            Assert.Equal(0, f.Shown());
        }
        using (var f = new Fixture(carId: 2, coins: 0))
        {
            // Never given rims: set 0 is worn even though car 2 does not own style 0.
            Assert.All(Enumerable.Range(0, 4), s => Assert.True(f.Locked(s)));
            Assert.Equal(0, f.Shown());
        }
    }

    [Theory]
    [InlineData(1200, true, 0)]    // exactly the price
    [InlineData(1199, false, 1199)] // one coin short
    public void Buying_a_rim_style(int coins, bool bought, int coinsAfter)
    {
        using var f = new Fixture(carId: 0, coins: coins);
        f.Host.Click("Rim 1");
        Assert.Equal(coinsAfter, f.Host.Prefs.GetInt("Coins"));
        Assert.Equal(bought ? 3 : 0, f.Host.Prefs.GetInt("0Ring1"));
        Assert.Equal(bought ? 1 : 0, f.Host.Prefs.GetInt("0RingID"));
        Assert.Equal(!bought, f.Locked(1));
        // The shop panel opens when the coins fall short and stays shut after a purchase.
        Assert.Equal(!bought, f.Shop.ActiveSelf);
        Assert.Equal(bought ? 1 : 0, f.Shown());
        if (bought) Assert.Equal("0", f.Coins.Value);
    }

    [Fact]
    public void Car_10_keeps_its_rims_under_10Ring2_and_10RingID_and_refitting_an_owned_style_is_free()
    {
        using var f = new Fixture(carId: 10, coins: 5000);
        // Style 2 costs 2000 here: 5000 leaves 3000.
        f.Sport.SelectRing(2);
        Assert.Equal(3, f.Host.Prefs.GetInt("10Ring2"));
        Assert.Equal(2, f.Host.Prefs.GetInt("10RingID"));
        Assert.Equal(3000, f.Host.Prefs.GetInt("Coins"));
        // A key made from just the first digit of 10 would land on car 1.
        Assert.False(f.Host.Prefs.HasKey("1Ring2"));

        // Ownership is put straight into the store, so SelectRing has to look there when called
        // and charge nothing.
        f.Host.Prefs.SetInt("10Ring3", 3);
        f.Sport.SelectRing(3);
        Assert.Equal(3000, f.Host.Prefs.GetInt("Coins"));
        Assert.Equal(3, f.Host.Prefs.GetInt("10RingID"));
        Assert.Equal(3, f.Shown());
    }

    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    public void A_stored_style_outside_0_to_3_leaves_the_rims_as_the_car_was_built(int stored)
    {
        // Neither 4 nor -1 picks one of the four sets, so style 0, which the car is built showing,
        // has to stay on.
        using var f = new Fixture(carId: 0, coins: 0, h => h.Prefs.SetInt("0RingID", stored));
        Assert.Equal(0, f.Shown());
    }

    [Fact]
    public void Showing_another_car_brings_its_own_locks_and_fitted_rims()
    {
        using var f = new Fixture(carId: 0, coins: 0, h => { h.Prefs.SetInt("3Ring2", 3); h.Prefs.SetInt("3RingID", 2); });
        // The old car has to go first: Rings finds the car by its Player tag, and the new one
        // carries the same tag.
        f.Host.FindWithTag(Tags.Player)!.Destroy();
        f.Host.Frame();
        // What the vehicle selection does when it shows car 3.
        f.Host.Prefs.SetInt("CarID", 3);
        var car = f.Host.App.World.Instantiate(f.Car, Vector3.Zero, Quaternion.Identity);
        // The id and rings must be set before the two calls below, which take no arguments.
        f.Sport.carID = 3;
        f.Sport.carRings = car.GetComponent<CarRings>();
        f.Sport.LoadRings();
        f.Sport.CheakLocks();
        Assert.Equal(new[] { true, true, false, true }, Enumerable.Range(0, 4).Select(f.Locked));
        Assert.Equal(2, f.Shown());
    }

    [Fact]
    public void Rims_stand_across_the_car_at_their_size_on_a_wheel_built_lying_on_its_side()
    {
        using var host = new GameHost();
        host.Load("MainMenu");
        var car = host.App.World.Create("Car");
        var wheel = host.App.World.Create("Wheel", car);
        wheel.Transform.LocalPosition = new Vector3(0.85f, 0.4f, 1.4f);
        wheel.Transform.LocalScale = new Vector3(0.8f, 0.35f, 0.8f);
        // The quarter turn lays the wheel's own Y axis along the car's X, and its scale is uneven,
        // so rims that simply inherited both would come out turned and stretched.
        wheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var rings = GarageFittings.AttachRims(car, new[] { wheel }, 0.27f, 0.37f);
        var m = rings.rings_2[0].Transform.LocalToWorld;
        // TransformNormal applies rotation and scale but no translation, so the length of a
        // transformed unit axis is the rim's size that way: 0.37 across the car, 0.27 upwards. Abs
        // accepts a rim facing either side.
        var axle = Vector3.TransformNormal(Vector3.UnitX, m);
        var up = Vector3.TransformNormal(Vector3.UnitY, m);
        Assert.Equal(0.37f, MathF.Abs(axle.X), 3);
        Assert.Equal(0.27f, MathF.Abs(up.Y), 3);
        Assert.Equal(wheel.Transform.Position, rings.rings_2[0].Transform.Position);
    }

    [Fact]
    public void The_four_rim_styles_are_different_shapes()
    {
        // Index counts stand in for shape: four distinct counts prove that no two styles share a
        // mesh. A new style that happens to match another's count would fail here even if it looks
        // different.
        var counts = Enumerable.Range(0, 4).Select(s => RimMeshes.Get(s).Indices.Length).ToArray();
        Assert.Equal(4, counts.Distinct().Count());
    }
}
