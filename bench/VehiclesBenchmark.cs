/*
 * Measures how fast the physics runs with many driven cars and what each step allocates. Run lays
 * the cars out on a square grid of cells, BuildGround adds the floor and shares the crates out
 * among those cells, and Simulate advances the engine by whole frames, first as warm-up and then
 * for the timed stretch. Both placements go through CellOrigin with the same side length, which
 * keeps crates and cars lined up.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Bench;

/// <summary>
/// Cars with four wheels driving in circles on a ground scattered with 1,000 static boxes, headless,
/// for 60 simulated seconds: how many simulated seconds pass per wall-clock second, and what each
/// physics step allocates once running.
/// </summary>
internal static class VehiclesBenchmark
{
    private const int StaticBoxes = 1_000;
    private const float SimulatedSeconds = 60f;
    private const float WarmupSeconds = 2f;
    private const float FrameTime = 1f / 60f;
    private const float CarSpacing = 40f;

    public static int Run(string[] args)
    {
        int cars = 100;
        for (int i = 0; i < args.Length; i++)
        {
            // NumberStyles.None admits digits only, so "-5" or " 5" falls through to the usage
            // message, as does any other argument.
            if (args[i] == "--cars" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0)
            {
                cars = n;
                i++;
            }
            else
            {
                Console.Error.WriteLine("usage: bench vehicles [--cars N]");
                return 2;
            }
        }

        string folder = Directory.CreateTempSubdirectory("citydrive-bench-").FullName;
        using (var engine = new GameEngine(new EngineOptions { DataFolder = folder, LogToConsole = false }))
        {
            // The smallest square grid that holds all cars: 100 cars give a side of 10, 101 give
            // 11 with some cells left without a car.
            int side = (int)MathF.Ceiling(MathF.Sqrt(cars));
            BuildGround(engine, side);
            var controllers = new VehiclePhysicsController[cars];
            for (int i = 0; i < cars; i++)
            {
                SceneObject car = engine.CreateObject("car " + i.ToString(CultureInfo.InvariantCulture));
                car.Transform.Position = CellOrigin(i, side) + new Vector3(0f, 0.1f, 0f);
                controllers[i] = VehicleBuilder.Build(car, new VehicleLayout());
                controllers[i].MaxForwardSpeed = 8f;
                // The inputs are set once and never touched again, so steady throttle and steering
                // keep each car circling.
                controllers[i].ThrottleInput = 0.6f;
                controllers[i].SteerInput = 1f;
            }

            Simulate(engine, WarmupSeconds);
            // Steps are counted apart from frames, since the fixed step need not equal the frame
            // time.
            int stepsBefore = PhysicsSteps(engine);
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            Simulate(engine, SimulatedSeconds);
            watch.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            int steps = PhysicsSteps(engine) - stepsBefore;

            Console.WriteLine($"vehicles_cars: {cars}");
            Console.WriteLine($"vehicles_realtime_factor: {SimulatedSeconds / watch.Elapsed.TotalSeconds:F2}");
            Console.WriteLine($"vehicles_bytes_per_step: {bytes / (double)steps:F1}");
        }

        // Done after the using block, once the engine that was given this folder is disposed.
        Directory.Delete(folder, recursive: true);
        return 0;
    }

    private static void Simulate(GameEngine engine, float seconds)
    {
        // Rounding keeps float error from dropping a frame: 60 seconds give 3,600 frames, 2
        // seconds give 120.
        int frames = (int)MathF.Round(seconds / FrameTime);
        for (int f = 0; f < frames; f++)
        {
            engine.RunFrame(FrameTime);
            engine.EndFrame();
        }
    }

    private static int PhysicsSteps(GameEngine engine) => (int)MathF.Round(engine.Clock.FixedTime / engine.Clock.FixedDeltaTime);

    /// <summary>A flat ground, and in every car's cell a row of crates beside the circle it drives.</summary>
    private static void BuildGround(GameEngine engine, int side)
    {
        float extent = side * CarSpacing;
        SceneObject ground = engine.CreateObject("ground");
        // Half the slab's thickness below zero, so its top is at y = 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Add<BoxCollider>().Size = new Vector3(extent + 100f, 1f, extent + 100f);

        int cells = side * side;
        // Division rounded up: 100 cells get 10 crates each, while 121 cells get at most 9.
        int perCell = (StaticBoxes + cells - 1) / cells;
        float rowLength = CarSpacing * 0.75f;
        for (int i = 0; i < StaticBoxes; i++)
        {
            int cell = i % cells;
            int k = i / cells;
            Vector3 origin = CellOrigin(cell, side);
            SceneObject box = engine.CreateObject("crate");
            // With 10 crates per cell they stand 22 units to the side of the centre, from z = -15
            // to 12 in steps of 3.
            box.Transform.Position = origin + new Vector3(CarSpacing * 0.55f, 0.5f, (-rowLength * 0.5f) + (k * rowLength / perCell));
            box.Add<BoxCollider>().Size = Vector3.One;
        }
    }

    /// <summary>
    /// Centres the grid on the world origin: with a side of 10, cell 0 is at (-180, 0, -180) and
    /// cell 99 at (180, 0, 180).
    /// </summary>
    private static Vector3 CellOrigin(int cell, int side) =>
        new(((cell % side) - ((side - 1) * 0.5f)) * CarSpacing, 0f, ((cell / side) - ((side - 1) * 0.5f)) * CarSpacing);
}
