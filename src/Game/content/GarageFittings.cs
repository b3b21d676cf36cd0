using System.Collections.Immutable;
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Garage;
using Curbside.Game.State;

using Curbside.Game.Ui;

namespace Curbside.Game.Content;

/// <summary>
/// One-call wiring of the garage's paint, rims, cameras and plate pictures, for the vehicle templates
/// and the garage scenes. Vehicles get their loaders (<see cref="AttachPaint"/>, <see cref="AttachRims"/>,
/// <see cref="AttachPlates"/>); garages get the pickers, the shop and the camera rig.
/// </summary>
public static class GarageFittings
{
    /// <summary>The paint palette, by index. The loader on a vehicle recognises indexes 0 to 7.</summary>
    public static readonly ImmutableArray<Color> Palette =
    [
        Color.Bytes(214, 38, 44),   // signal red
        Color.Bytes(242, 242, 238), // white
        Color.Bytes(30, 32, 38),    // black
        Color.Bytes(34, 92, 196),   // blue
        Color.Bytes(250, 196, 30),  // yellow
        Color.Bytes(46, 150, 78),   // green
        Color.Bytes(240, 118, 28),  // orange
        Color.Bytes(150, 156, 166), // silver
    ];

    /// <summary>Rim prices in coins, by style; style 0 comes free with the first two cars.</summary>
    public static readonly ImmutableArray<int> RimPrices = [ 500, 1200, 2000, 3500 ];

    // ---- on vehicle templates ------------------------------------------------------------------

    /// <summary>
    /// Paints <paramref name="body"/> in the stored colour of vehicle <paramref name="index"/> of its class
    /// when the vehicle is created. The body material should be the vehicle's own (shared by all its body
    /// parts), so that the garage's repaint shows on every part at once.
    /// </summary>
    public static ColorLoader AttachPaint(SceneObject vehicle, Material body, VehicleType type, int index)
        => vehicle.Add<ColorLoader>(c =>
        {
            c.Colors = Palette; c.mat = body; c.vehicleType = type;
            c.CarID = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        });

    /// <summary>
    /// Gives a car its four rim sets: one rim of each style on every wheel, shown or hidden by the
    /// <see cref="CarRings"/> added to <paramref name="car"/>. Each rim becomes a child of its wheel object,
    /// so it turns with the wheel, whatever the wheel's own rotation and scale: it is laid with its axle
    /// along the car's X (across the car) and sized <paramref name="radius"/> by <paramref name="width"/>
    /// metres. A width a little over the tyre's shows the rim's face on both sides.
    /// </summary>
    public static CarRings AttachRims(SceneObject car, IReadOnlyList<SceneObject> wheels, float radius, float width)
    {
        var sets = new SceneObject[4][];
        for (int s = 0; s < 4; s++) sets[s] = new SceneObject[wheels.Count];
        var size = new Vector3(width, radius, radius);
        for (int k = 0; k < wheels.Count; k++)
        {
            var wheel = wheels[k];
            // The rim's pose relative to its wheel, taken from the car so that wheels built lying on their side still carry upright rims.
            var relative = Quaternion.Normalize(Quaternion.Inverse(wheel.Transform.Rotation) * car.Transform.Rotation);
            var localScale = ScaleUnder(wheel.Transform.LossyScale / Vector3.Max(car.Transform.LossyScale, new Vector3(1e-6f)), relative, size);
            for (int s = 0; s < 4; s++)
            {
                var rim = car.World.Create("Rim " + RimMeshes.StyleNames[s], wheel);
                rim.Transform.LocalRotation = relative;
                rim.Transform.LocalScale = localScale;
                int style = s;
                rim.Add<MeshRenderer>(r => { r.Mesh = RimMeshes.Get(style); r.SharedMaterial = RimMeshes.MaterialFor(style); });
                // Until the car's rims are loaded, it wears style 0.
                if (s != 0) rim.SetActive(false);
                sets[s][k] = rim;
            }
        }
        return car.Add<CarRings>(c => { c.rings_0 = sets[0]; c.rings_1 = sets[1]; c.rings_2 = sets[2]; c.rings_3 = sets[3]; });
    }

    /// <summary>
    /// The local scale that gives a child turned by <paramref name="relative"/> (a quarter-turn multiple)
    /// the wanted size under a parent of scale <paramref name="parentScale"/>: each child axis is divided by
    /// the parent's scale along the axis it lies on.
    /// </summary>
    static Vector3 ScaleUnder(Vector3 parentScale, Quaternion relative, Vector3 wanted)
    {
        float Along(Vector3 axis)
        {
            var d = Vector3.Transform(axis, relative);
            var a = Vector3.Abs(d);
            return a.X >= a.Y && a.X >= a.Z ? parentScale.X : a.Y >= a.Z ? parentScale.Y : parentScale.Z;
        }
        return new Vector3(wanted.X / Safe(Along(Vector3.UnitX)), wanted.Y / Safe(Along(Vector3.UnitY)), wanted.Z / Safe(Along(Vector3.UnitZ)));
    }

    /// <summary>Shows picture <paramref name="fileIndex"/> of the plate folder on a vehicle's front and rear plates.</summary>
    public static PlateLoader AttachPlates(SceneObject vehicle, SceneObject front, SceneObject rear, int fileIndex = 0)
        => vehicle.Add<PlateLoader>(p => { p.target1 = front; p.target2 = rear; p.FileIndex = fileIndex; });

    /// <summary>
    /// The plate board: a unit box whose +Z face carries the picture the right way round for someone
    /// looking at it from outside (the plain box's faces run their pictures left to right seen from inside).
    /// </summary>
    static readonly Lazy<Mesh> plateBoard = new(() =>
    {
        var box = new MeshBuilder().Box(Vector3.Zero, Vector3.One).Build("Plate Board Box");
        var uvs = (Vector2[])box.Uvs.Clone();
        for (int i = 0; i < uvs.Length; i++)
            if (box.Normals[i].Z > 0.5f) uvs[i] = new Vector2(1f - uvs[i].X, uvs[i].Y);
        return new Mesh("Plate Board", box.Vertices, box.Normals, uvs, box.Indices);
    });

    /// <summary>A number plate: a thin white board with its own material, ready for a picture. Faces along the object's +Z.</summary>
    public static SceneObject Plate(SceneObject parent, string name, Vector3 localPosition, Quaternion localRotation, float width = 0.52f, float height = 0.12f)
    {
        var o = parent.World.Create(name, parent);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalRotation = localRotation;
        var scale = parent.Transform.LossyScale;
        o.Transform.LocalScale = new Vector3(width / Safe(scale.X), height / Safe(scale.Y), 0.01f / Safe(scale.Z));
        o.Add<MeshRenderer>(r => { r.Mesh = plateBoard.Value; r.SharedMaterial = new Material("Standard", Color.Bytes(246, 246, 240), "Plate"); r.CastShadows = false; });
        return o;
    }

    // ---- in the garage scenes ------------------------------------------------------------------

    /// <summary>A row of eight paint swatches, wired to a <see cref="ColorPicker"/> for the garage's class. Buttons are named "Paint 0" to "Paint 7".</summary>
    public static ColorPicker PaintButtons(SceneObject ui, VehicleType type, Vector2 anchor, Vector2 position)
    {
        var bar = UiKit.Panel_(ui, "Paint Panel", anchor, position, new Vector2(8 * 52 + 24, 96), UiKit.Panel, 16);
        UiKit.Label(bar, "Paint Caption", "PAINT", new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(200, 28), 20, UiKit.TextMuted, bold: true, shadow: false);
        var marks = new SceneObject?[Palette.Length];
        var picker = bar.Add<ColorPicker>(p => { p.Colors = Palette; p.vehicleType = type; p.marks = marks; });
        for (int i = 0; i < Palette.Length; i++)
        {
            int id = i;
            var o = ui.World.Create("Paint " + i, bar);
            o.Add<RectTransform>().At(new Vector2(0, 1), new Vector2(12 + i * 52 + 3, -12), new Vector2(44, 44), new Vector2(0, 1));
            var colour = Palette[i];
            o.Add<Image>(img => { img.Color = colour; img.Circle = true; img.Outline = Color.Bytes(255, 255, 255, 200); img.OutlineWidth = 3; });
            o.Add<Button>().OnClick.Add(() => picker.SetColor(id));
            marks[i] = UiKit.SelectedMark(o, circle: true);
        }
        return picker;
    }

    /// <summary>
    /// The car garage's rim shop: four style buttons ("Rim 0" to "Rim 3") with their prices and lock
    /// markers, wired to a <see cref="RingSport"/>. <paramref name="coins"/> is the garage's coin label,
    /// refreshed after a purchase; <paramref name="shop"/> the panel shown when coins run short.
    /// </summary>
    public static RingSport RimButtons(SceneObject ui, Vector2 anchor, Vector2 position, Text? coins, SceneObject? shop)
    {
        var bar = UiKit.Panel_(ui, "Rim Panel", anchor, position, new Vector2(4 * 112 + 24, 150), UiKit.Panel, 16);
        UiKit.Label(bar, "Rim Caption", "RIMS", new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(200, 28), 20, UiKit.TextMuted, bold: true, shadow: false);
        var locks = new SceneObject?[4];
        var fitted = new SceneObject?[4];
        var prices = new Text?[4];
        var sport = bar.Add<RingSport>(r => { r.ringPrice = RimPrices; r.ScoreText = coins; r.ringLocks = locks; r.Shop = shop; r.fittedMarks = fitted; r.priceLabels = prices; });
        for (int i = 0; i < 4; i++)
        {
            int id = i;
            var b = UiKit.Button(bar, "Rim " + i, RimMeshes.StyleNames[i], new Vector2(0, 1), new Vector2(12 + i * 112 + 4, -48), new Vector2(104, 50),
                () => sport.SelectRing(id), UiKit.Style.Secondary, 18);
            UiKit.Rect(b.Owner).Pivot = new Vector2(0, 1);
            var swatch = ui.World.Create("Rim " + i + " Swatch", b.Owner);
            swatch.Add<RectTransform>().At(new Vector2(0.5f, 0), new Vector2(0, -4), new Vector2(30, 8), new Vector2(0.5f, 1));
            var c = RimMeshes.StyleColors[i];
            swatch.Add<Image>(img => { img.Color = c; img.CornerRadius = 4; img.RaycastTarget = false; });
            prices[i] = UiKit.Label(bar, "Rim " + i + " Price", RimPrices[i].ToString(System.Globalization.CultureInfo.InvariantCulture),
                new Vector2(0, 1), new Vector2(12 + i * 112 + 4, -18), new Vector2(104, 24), 17, UiKit.Accent, bold: true);
            fitted[i] = UiKit.SelectedMark(b.Owner);
            var lockMark = ui.World.Create("Rim " + i + " Lock", b.Owner);
            lockMark.Add<RectTransform>().At(new Vector2(1, 0), new Vector2(6, -6), new Vector2(30, 30), new Vector2(1, 0));
            lockMark.Add<Image>(img => { img.Icon = "lock"; img.Color = UiKit.Accent; img.RaycastTarget = false; });
            locks[i] = lockMark;
        }
        return sport;
    }

    /// <summary>The panel shown when the coins do not cover a purchase; hidden until then, closed by its button.</summary>
    public static SceneObject ShopPanel(SceneObject ui, string name = "Shop")
    {
        var root = UiKit.Modal(UiKit.Backdrop(ui, name));
        var panel = UiKit.Panel_(root, name + " Window", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 300));
        UiKit.Label(panel, name + " Title", "NOT ENOUGH COINS", new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(520, 50), 36, UiKit.Accent, bold: true);
        UiKit.Label(panel, name + " Text", "Park in more levels or watch an advert to earn coins.", new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(480, 70), 24, UiKit.TextMuted);
        UiKit.Button(panel, name + " Close", "OK", new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(200, 60), () => root.SetActive(false), UiKit.Style.Primary, 26, "check").IsCancel = true;
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Makes <paramref name="camera"/> the garage camera, tagged "Camera4": it glides between
    /// <paramref name="stations"/> while looking at <paramref name="lookAt"/> (N, or the station buttons
    /// "Camera Station i" on <paramref name="ui"/>), and orbits the vehicle on show while the player drags
    /// on the 3D view (a full-window surface behind every other canvas; the wheel zooms during a drag).
    /// </summary>
    public static (CameraMove orbit, GarageCamera stations) Cameras(Scene s, SceneObject camera, SceneObject ui, Vector3 lookAt, Vector3[] stations,
        float minDistance = 4f, float maxDistance = 11f)
    {
        var look = s.Create("Camera Look Point");
        look.Transform.Position = lookAt;

        camera.Tag = Tags.Camera4;
        if (stations.Length > 0) camera.Transform.Position = stations[0];
        camera.Transform.LookAt(lookAt);
        if (camera.GetComponent<Camera>() == null) camera.Add<Camera>(c => c.FieldOfView = 50);
        var orbit = camera.Add<CameraMove>(m =>
        {
            // Mouse pixels turn the view a third of a degree each: a sweep across the window is a full turn.
            m.xSpeed = 17.5f; m.ySpeed = 10f; m.pinchSpeed = 0.2f;
            m.minDistance = minDistance; m.maxDistance = maxDistance; m.distance = maxDistance;
            m.yMinLimit = 4; m.yMaxLimit = 60;
        });
        var presenter = camera.Add<GarageCamera>(g => { g.camPosition = stations; g.target = look.Transform; g.cameraMoveSpeed = 0.8f; });

        // Its own canvas, sorted below every other, so buttons always take the pointer first.
        var dragCanvas = UiKit.Canvas(s, "Camera Drag Canvas", -100);
        var surface = s.Create("Camera Drag Area", dragCanvas);
        surface.Add<RectTransform>().Stretch();
        surface.Add<Image>(i => i.Color = Color.Clear);
        var drag = surface.Add<DragCamera>();
        surface.Add<EventTrigger>()
            .On(PointerEventType.PointerDown, _ => drag.EnableDrag(true))
            .On(PointerEventType.PointerUp, _ => drag.EnableDrag(false));

        for (int i = 0; i < stations.Length; i++)
        {
            int id = i;
            UiKit.IconButton(ui, "Camera Station " + i, "camera", new Vector2(1, 0.5f), new Vector2(-24, -10 + i * 62), 54, () => presenter.GoTarget(id), UiKit.Style.Ghost);
            UiKit.Rect(ui.Find("Camera Station " + i)!).Pivot = new Vector2(1, 0.5f);
        }
        return (orbit, presenter);
    }

    /// <summary>Three presentation stations round a vehicle of length <paramref name="length"/>: front three-quarter, side, rear three-quarter from above.</summary>
    public static Vector3[] StationsAround(Vector3 centre, float length)
    {
        float d = MathF.Max(7.5f, length * 1.7f);
        return new[]
        {
            centre + new Vector3(d * 0.72f, d * 0.3f, d * 0.7f),
            centre + new Vector3(d * 1.0f, d * 0.16f, -d * 0.05f),
            centre + new Vector3(-d * 0.65f, d * 0.55f, -d * 0.75f),
        };
    }

    /// <summary>
    /// Everything a garage scene adds for paint, rims, cameras and plates, in one call: the paint swatches,
    /// for cars the rim shop (hand the returned selector to the vehicle selection), the camera rig on the
    /// scene's camera and the plate picture. <paramref name="coins"/> and <paramref name="shop"/> are the
    /// garage's coin label and not-enough-coins panel; the pieces go on <paramref name="vehiclePanel"/>.
    /// </summary>
    public static RingSport? FitGarage(Scene s, VehicleType type, SceneObject camera, SceneObject ui, SceneObject vehiclePanel,
        Text? coins, SceneObject? shop, Vector3 vehicleCentre, float vehicleLength)
    {
        // The top band, between the title bar and the vehicle arrows: paint and plate on the left, rims on the right.
        PaintButtons(vehiclePanel, type, new Vector2(0, 0), new Vector2(24, 100));
        UiKit.Rect(vehiclePanel.Find("Paint Panel")!).Pivot = new Vector2(0, 0);
        RingSport? rims = null;
        if (type == VehicleType.Car)
        {
            rims = RimButtons(vehiclePanel, new Vector2(1, 0), new Vector2(-24, 100), coins, shop);
            UiKit.Rect(vehiclePanel.Find("Rim Panel")!).Pivot = new Vector2(1, 0);
        }
        var pic = PlatePicture(vehiclePanel, new Vector2(0, 0), new Vector2(24, 208), new Vector2(160, 40));
        UiKit.Rect(pic.Owner.Parent!).Pivot = new Vector2(0, 0);
        float far = MathF.Max(9f, vehicleLength * 1.9f);
        Cameras(s, camera, ui, vehicleCentre, StationsAround(vehicleCentre, vehicleLength), MathF.Max(4f, vehicleLength * 0.8f), far);
        return rims;
    }

    /// <summary>
    /// Everything a vehicle template adds in one call: its paint loader on <paramref name="body"/>, for cars
    /// its rims on <paramref name="wheels"/>, and number plates at both ends (picture 0 of the plate folder).
    /// <paramref name="length"/> is the vehicle's length in metres, <paramref name="plateHeight"/> the plates' height.
    /// </summary>
    public static void FitVehicle(SceneObject root, VehicleType type, int index, Material body, IReadOnlyList<SceneObject> wheels,
        float wheelRadius, float wheelWidth, float length, float plateHeight)
    {
        AttachPaint(root, body, type, index);
        if (type == VehicleType.Car && wheels.Count > 0) AttachRims(root, wheels, wheelRadius * 0.68f, wheelWidth * 1.06f);
        var front = Plate(root, "Front Plate", new Vector3(0, plateHeight, length / 2 + 0.02f), Quaternion.Identity);
        var rear = Plate(root, "Rear Plate", new Vector3(0, plateHeight, -length / 2 - 0.02f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        AttachPlates(root, front, rear, 0);
    }

    /// <summary>A framed picture that shows the first file of the plate folder (creating the folder when missing).</summary>
    public static ImageLoader PlatePicture(SceneObject ui, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var frame = UiKit.Panel_(ui, "Plate Picture Frame", anchor, position, size + new Vector2(16, 44), UiKit.Panel, 12);
        UiKit.Label(frame, "Plate Picture Caption", "YOUR PLATE", new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(size.X, 24), 16, UiKit.TextMuted, bold: true, shadow: false);
        var pic = ui.World.Create("Plate Picture", frame);
        pic.Add<RectTransform>().At(new Vector2(0.5f, 1), new Vector2(0, -8), size, new Vector2(0.5f, 1));
        var image = pic.Add<Image>(i => { i.Color = Color.White; i.RaycastTarget = false; });
        return pic.Add<ImageLoader>(l => l.Plate = image);
    }

    static float Safe(float v) => MathF.Abs(v) < 1e-6f ? 1f : v;
}
