using CityDrive.Engine.Core;

namespace CityDrive.Game.Content.Placeholder;

/// <summary>Counts the frames of its scene and keeps the count of runs in the preference store.</summary>
public sealed class FrameCounter : Component
{
    public int Frames { get; private set; }

    protected override void OnFirstFrame()
    {
        int runs = Engine.Preferences.GetInt("placeholder_runs") + 1;
        Engine.Preferences.SetInt("placeholder_runs", runs);
        Engine.Log.Info($"counter scene started, run {runs}");
    }

    protected override void OnFrame() => Frames++;
}
