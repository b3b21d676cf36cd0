using Curbside.Harness;

namespace Curbside.Tools;

/// <summary>The parking aids' figures of `bench`: path prediction, sensor accuracy and the aids' cost per frame.</summary>
public static class AidsBench
{
    public static IEnumerable<(string, double)> Figures(string[] args)
    {
        // --driving asks for the driving figures alone.
        if (Args.Flag(args, "--driving")) return Array.Empty<(string, double)>();
        string? data = Args.Value(args, "--data");
        double worstPath = 0;
        foreach (var (vehicle, steer, direction) in AidScenarios.PathCases)
        {
            double e = AidScenarios.PathErrorCm(vehicle, steer, direction, data: data);
            Console.Error.WriteLine($"path {vehicle} steer {steer} dir {direction}: {e:0.0} cm");
            worstPath = Math.Max(worstPath, e);
        }
        return new[]
        {
            ("path_prediction_error_cm", worstPath),
            ("proximity_error_cm", AidScenarios.ProximityErrorCm(data)),
            ("aids_frame_ms", AidScenarios.AidsFrameMs(data)),
            ("aids_frame_alloc_bytes", AidScenarios.AidsFrameAllocBytes(data)),
        };
    }
}
