using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Game.State;
using Curbside.Game.Vehicle;

namespace Curbside.Game.Content;

/// <summary>
/// A tractor unit's semi-trailer: a body of its own tagged "Trailer" (root on the ground under the
/// kingpin, nose along +Z), its box and frame colliders, the rear marker "Back" that the spot's back
/// sensor sees, four free-rolling wheel colliders under <see cref="Trailer"/>, and the fifth wheel: a
/// hinge about the vertical at the kingpin, holding it to the tractor's body.
/// </summary>
static class TrailerRig
{
    /// <summary>Share of the trailer's weight that rests on the fifth wheel; the axles carry the rest.</summary>
    public const float KingpinShare = 0.4f;

    public static SceneObject Build(World w, SceneObject tractor, Rigidbody tractorBody, VehicleBuild s)
    {
        var t = s.Trailer!;
        var root = w.Create(s.Name + " Trailer");
        root.Tag = Tags.Trailer;
        float front = t.KingpinFromFront, rear = t.KingpinFromFront - t.Length;
        // Weight sits a little behind the box's middle: about two fifths of it rests on the fifth wheel.
        var com = new Vector3(0, t.DeckHeight + 0.5f, -t.AxleBase * (1f - KingpinShare));
        var body = root.Add<Rigidbody>(b => { b.Mass = t.Mass; b.AngularDrag = 0.3f; b.Drag = 0.02f; });
        body.CenterOfMass = com;

        // The underframe and the box's floor are one slab on the root, low enough (down to the side
        // guards) for the spot's corner sensors to meet the "Trailer" tag on it. The box above is
        // hollow, so a cargo run's load rides inside it on its floor ("BedFloor").
        float zMid = (front + rear) / 2, wall = 0.08f, inner = t.Height - t.DeckHeight;
        float underside = t.WheelRadius * 1.5f;
        root.Add<BoxCollider>(c =>
        {
            c.Center = new Vector3(0, (underside + t.DeckHeight + 0.1f) / 2, zMid);
            c.Size = new Vector3(t.Width, t.DeckHeight + 0.1f - underside, t.Length);
            c.Friction = 0.5f;
        });
        var box = w.Create("Trailer Box", root);
        void Wall(string name, Vector3 centre, Vector3 size)
        {
            var o = w.Create(name, box);
            o.Transform.LocalPosition = centre;
            o.Add<BoxCollider>(c => { c.Size = size; c.Friction = 0.5f; });
        }
        var bedFloor = w.Create("BedFloor", box);
        bedFloor.Transform.LocalPosition = new Vector3(0, t.DeckHeight + 0.05f, zMid);
        bedFloor.Add<BoxCollider>(c => { c.Size = new Vector3(t.Width - 2 * wall, 0.1f, t.Length - 2 * wall); c.Friction = 0.6f; });
        Wall("Trailer Wall Left", new Vector3(-t.Width / 2 + wall / 2, t.DeckHeight + inner / 2, zMid), new Vector3(wall, inner, t.Length));
        Wall("Trailer Wall Right", new Vector3(t.Width / 2 - wall / 2, t.DeckHeight + inner / 2, zMid), new Vector3(wall, inner, t.Length));
        Wall("Trailer Wall Front", new Vector3(0, t.DeckHeight + inner / 2, front - wall / 2), new Vector3(t.Width, inner, wall));
        Wall("Trailer Doors", new Vector3(0, t.DeckHeight + inner / 2, rear + wall / 2), new Vector3(t.Width, inner, wall));
        Wall("Trailer Roof", new Vector3(0, t.Height - wall / 2, zMid), new Vector3(t.Width, wall, t.Length));

        var back = w.Create("Back", root); back.Tag = Tags.Back;
        float clearance = t.WheelRadius * 0.85f;
        back.Transform.LocalPosition = new Vector3(0, clearance + 0.3f, rear + 0.2f);
        back.Add<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(t.Width * 0.8f, 0.4f, 0.3f); });

        // Springs for the share of the weight the axles carry (the rest is on the tractor).
        float sprung = t.Mass * (1f - KingpinShare) / 4f;
        float omega = 2f * MathF.PI * t.SpringHz;
        float k = sprung * omega * omega;
        float damper = 2f * t.DampingRatio * MathF.Sqrt(k * sprung);
        float restCompression = sprung * 9.81f / k;
        float mountY = t.WheelRadius + (t.SuspensionDistance - restCompression);
        var wcRoot = w.Create("Trailer WheelColliders", root);
        var wheels = new WheelCollider?[4];
        for (int i = 0; i < 4; i++)
        {
            var (x, z) = VehicleModels.TrailerWheelSpot(t, i);
            var o = w.Create("Trailer WheelCollider " + (i + 1), wcRoot);
            o.Transform.LocalPosition = new Vector3(x, mountY, z);
            wheels[i] = o.Add<WheelCollider>(wc =>
            {
                wc.Radius = t.WheelRadius;
                wc.SuspensionDistance = t.SuspensionDistance;
                wc.SuspensionSpring = new JointSpring(k, damper, restCompression / t.SuspensionDistance);
                // The brakes and tyres stop the whole trailer's momentum, not only the share its springs carry.
                wc.SprungMass = t.Mass / 4f;
                wc.Mass = 15f + t.Mass / 200f;
                wc.ForceAppPointDistance = 0.5f;
            });
        }

        // The tractor's own paint, so the garage's colour reaches the trailer's box too.
        var paint = VehicleModels.PaintOf(tractor) ?? new Material("Standard", s.Paint, "Paint") { Glossiness = 0.65f };
        var meshes = VehicleModels.BuildTrailer(w, root, s, paint);
        root.Add<Trailer>(tr =>
        {
            tr.Wheel_Colliders = wheels;
            tr.Wheel_Transforms = meshes;
            tr.centerOfMass = com;
        });

        var hinge = root.Add<HingeJoint>(j =>
        {
            j.ConnectedBody = tractorBody;
            j.Anchor = Vector3.Zero + new Vector3(0, Vehicles.FifthWheelHeight(s), 0);
            j.Axis = Vector3.UnitY;
            j.MinAngle = -t.MaxHitchAngle;
            j.MaxAngle = t.MaxHitchAngle;
            // A fifth wheel lets the trailer tip fore and aft on its plate, never lean on its own.
            j.CarriesRoll = true;
        });
        tractor.Add<TrailerHitch>(h => { h.trailer = root; h.joint = hinge; h.kingpin = new Vector3(0, 0, s.KingpinZ); h.trailerLength = t.Length - t.KingpinFromFront; });
        var drive = tractor.GetComponent<Kit.DrivableVehicle>();
        root.Add<TrailerBrakes>(b => { b.tractor = drive; b.wheels = wheels; });
        return root;
    }
}
