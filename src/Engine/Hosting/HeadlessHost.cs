using CityDrive.Engine.Core;

namespace CityDrive.Engine.Hosting;

/// <summary>The frame loop with no window and no drawing, on a fixed frame time.</summary>
public sealed class HeadlessHost : IHost
{
    public HeadlessHost(float frameTime = 1f / 60f) => FrameTime = frameTime;

    public float FrameTime { get; }

    public int Run(GameEngine engine, int? maxFrames)
    {
        var pace = new RealTimePace(FrameTime);
        int frames = 0;
        while (!engine.App.QuitRequested && (maxFrames is null || frames < maxFrames))
        {
            if (engine.App.RealTimeFrames)
            {
                pace.Wait();
            }
            else
            {
                pace.Reset();
            }

            Step(engine);
            frames++;
        }

        return frames;
    }

    /// <summary>One frame; tests call this to advance the game step by step.</summary>
    public void Step(GameEngine engine)
    {
        engine.RunFrame(FrameTime);
        engine.EndFrame();
    }

    /// <summary>Runs frames until the condition holds or <paramref name="maxFrames"/> pass; true when it held.</summary>
    public bool RunUntil(GameEngine engine, Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step(engine);
        }

        return condition();
    }

    /// <summary>Runs enough frames to cover <paramref name="seconds"/> of unscaled time.</summary>
    public void RunSeconds(GameEngine engine, float seconds)
    {
        int frames = (int)MathF.Ceiling((seconds / FrameTime) - 1e-4f);
        for (int i = 0; i < frames; i++)
        {
            Step(engine);
        }
    }
}
