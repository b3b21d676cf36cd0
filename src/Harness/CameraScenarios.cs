using Curbside.Engine.Core;
using Curbside.Engine.Input;
using Curbside.Game.Content;
using Curbside.Game.State;

namespace Curbside.Harness;

/// <summary>The chase camera's settling as a player parking meets it, in a level with keys at 60 frames a second.</summary>
public static class CameraScenarios
{
    /// <summary>
    /// A 90° turn on full right lock at walking pace (W held up to 5 km/h), then S to a stop: the seconds
    /// from the stop until the chase view looks within 10° of the vehicle's heading, and how far off it
    /// was at the stop (degrees). <paramref name="maxSeconds"/> when it never settles.
    /// </summary>
    public static (double seconds, double offAtStop) SettleAfterTurn(VehicleType type, int vehicle = 0, bool aid = true, float maxSeconds = 10f)
    {
        using var h = new GameHost(null, 1f / 60f);
        LevelPlay.PrepareStore(h.Prefs, type, 0, vehicle);
        h.Prefs.SetInt(Keys.AidParkingCamera, aid ? Keys.Yes : Keys.No);
        string scene = type switch { VehicleType.Car => LevelScenes.CarDay, VehicleType.Bus => LevelScenes.BusDay, _ => LevelScenes.TruckDay };
        var v = LevelPlay.Enter(h, scene)!;
        h.Seconds(1f);
        var cam = h.Find("Main Camera")!.Transform;
        float start = v.Transform.EulerAngles.Y;
        h.HoldKey(Key.D);
        for (int i = 0; i < 60 / h.FrameSeconds && MathX.DeltaAngle(start, v.Transform.EulerAngles.Y) < 90f; i++)
        {
            if (v.SpeedKmh < 5f) h.HoldKey(Key.W); else h.ReleaseKey(Key.W);
            h.Frame();
        }
        h.ReleaseKey(Key.W);
        h.ReleaseKey(Key.D);
        h.HoldKey(Key.S);
        h.RunUntil(() => MathF.Abs(v.ForwardSpeed) < 0.05f, 10f);
        h.ReleaseKey(Key.S);
        float Off() => MathF.Abs(MathX.DeltaAngle(cam.EulerAngles.Y, v.Transform.EulerAngles.Y));
        double atStop = Off();
        for (int i = 0; i < maxSeconds / h.FrameSeconds; i++)
        {
            if (Off() < 10f) return (i * h.FrameSeconds, atStop);
            h.Frame();
        }
        return (maxSeconds, atStop);
    }
}
