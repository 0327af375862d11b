using CityDrive.Engine.Core;
using CityDrive.Engine.Input;

namespace CityDrive.Tests.Engine.Input;

/// <summary>A scripted source feeding an input system, stepped one frame at a time from frame 0.</summary>
internal sealed class InputRig
{
    public InputRig()
    {
        var log = new Logger();
        log.AddSink(Log);
        Input = new InputSystem(Script, log);
    }

    public ScriptedInputSource Script { get; } = new();

    public InputSystem Input { get; }

    public MemoryLogSink Log { get; } = new();

    /// <summary>The frame the next <see cref="Step"/> plays.</summary>
    public int Frame { get; private set; }

    public InputSystem Step(float deltaTime = 0.1f)
    {
        Input.BeginFrame(Frame++, deltaTime);
        return Input;
    }

    public void StepTo(int frame, float deltaTime = 0.1f)
    {
        while (Frame <= frame)
        {
            Step(deltaTime);
        }
    }

    public int WarningCount()
    {
        int count = 0;
        foreach (var line in Log.Lines)
        {
            if (line.Level == LogLevel.Warning)
            {
                count++;
            }
        }

        return count;
    }
}
