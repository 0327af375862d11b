using CityDrive.Engine.Core;

namespace CityDrive.Tests.Platform.TouchControls;

/// <summary>Runs a test's check in every frame update, where game components read the controls.</summary>
internal sealed class FrameProbe : Component
{
    public Action? OnFrameCalled { get; set; }

    protected internal override void OnFrame() => OnFrameCalled?.Invoke();
}
