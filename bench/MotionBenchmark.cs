using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Game.GameFlow;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Bench;

/// <summary>
/// The player's car driven straight at a held top speed through the real city, headless, with frames
/// at 60, 144 and 30 per second. For each rate it prints how evenly the car moves on screen: the
/// coefficient of variation of the drawn displacement per frame (0 is perfectly even), and beside it
/// the same figure for the physics pose, which is what a frame showed without blending.
/// </summary>
internal static class MotionBenchmark
{
    private const float Speed = 8f;
    private const float WarmupSeconds = 2.5f;
    private const float MeasuredSeconds = 1.2f;
    private const int Seed = 1;

    public static int Run(string[] args)
    {
        foreach (int rate in new[] { 60, 144, 30 })
        {
            if (!Measure(rate, out double drawn, out double physics))
            {
                return 1;
            }

            Console.WriteLine($"motion_step_cv_{rate}: {drawn:F3}");
            Console.WriteLine($"motion_physics_step_cv_{rate}: {physics:F3}");
        }

        return 0;
    }

    private static bool Measure(int rate, out double drawnCv, out double physicsCv)
    {
        drawnCv = physicsCv = double.NaN;
        var input = new ScriptedInputSource();
        input.Press(0, Key.W);
        using BenchCity? city = BenchCity.Load(GameMode.Free, Seed, input);
        if (city?.Engine.FindWithTag("Player") is not { } car || car.Get<VehiclePhysicsController>() is not { } controller)
        {
            Console.Error.WriteLine("motion: the city spawned no car to drive");
            return false;
        }

        controller.MaxForwardSpeed = Speed;
        float frameTime = 1f / rate;
        for (int i = 0; i < (int)(WarmupSeconds * rate); i++)
        {
            city.Frame(frameTime);
        }

        int frames = (int)(MeasuredSeconds * rate);
        var drawn = new double[frames];
        var physics = new double[frames];
        Vector3 lastDrawn = car.Transform.DrawnPosition;
        Vector3 lastPhysics = car.Transform.Position;
        for (int i = 0; i < frames; i++)
        {
            city.Frame(frameTime);
            drawn[i] = Vector3.Distance(car.Transform.DrawnPosition, lastDrawn);
            physics[i] = Vector3.Distance(car.Transform.Position, lastPhysics);
            lastDrawn = car.Transform.DrawnPosition;
            lastPhysics = car.Transform.Position;
        }

        drawnCv = CoefficientOfVariation(drawn);
        physicsCv = CoefficientOfVariation(physics);
        return true;
    }

    private static double CoefficientOfVariation(double[] values)
    {
        double mean = values.Average();
        double variance = values.Sum(v => (v - mean) * (v - mean)) / values.Length;
        return mean > 0 ? Math.Sqrt(variance) / mean : double.NaN;
    }
}
