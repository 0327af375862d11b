/*
 * Plays the menu and the render demo inside the test process, on a TestGame that is advanced step
 * by step. Each test loads a scene, scripts input for a coming frame, steps on, and then looks up
 * engine objects by name to check them. Input is set for FrameCount + 1 because it has to be in
 * place before that frame runs. xUnit makes a new instance per test, so no game state carries
 * over.
 */
using System.Numerics;
using CityDrive.Engine.Audio;
using CityDrive.Engine.Input;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.Demo;
using CityDrive.Game.Scenes;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.EndToEnd;

/// <summary>The window demo's flow on the headless host, where every step can be checked.</summary>
public sealed class DemoScenesHeadlessTests : IDisposable
{
    private readonly TestGame _game = new();

    /// <summary>
    /// The field initialiser has run by now, so the engine exists; the content is registered before
    /// a test loads a scene.
    /// </summary>
    public DemoScenesHeadlessTests() => GameContent.Register(_game.Engine);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheMenuButtonShowsTheLoadingScreenAndLoadsTheDemoWhoseMinimapFeedsTheCornerImage()
    {
        Assert.True(_game.Engine.Scenes.LoadNow(RenderDemoContent.MenuScene));
        _game.Step(2);
        Button start = _game.Engine.FindByName("Start")!.Get<Button>()!;
        // Taking the click point from the button's own rectangle lets the menu's layout change
        // without breaking the test.
        Vector2 centre = start.Get<RectTransform>()!.GetScreenRect().Center;

        _game.Script.Click(_game.Engine.Clock.FrameCount + 1, centre);
        // The loading screen has to be caught on the way, before the wait for the demo scene, as
        // it may be gone afterwards.
        Assert.True(_game.RunUntil(() => _game.Engine.FindByName("LoadScreen") is { ActiveSelf: true }, 10), "no loading screen");
        Assert.True(_game.RunUntil(() => _game.Engine.Scenes.ActiveScene.BuildIndex == RenderDemoContent.DemoScene, 300));
        _game.Step(2);

        Camera main = _game.Engine.Rendering.MainCamera!;
        Camera map = _game.Engine.FindByName("Minimap Camera")!.Get<Camera>()!;
        Image corner = _game.Engine.FindByName("Minimap")!.Get<Image>()!;
        Assert.Same(map.TargetTexture, corner.Texture);
        Assert.True(corner.Get<RectTransform>()!.GetScreenRect().Center.X > 1000f, "the map image is not in the right-hand corner");
        var seenByMain = new List<MeshRenderer>();
        _game.Engine.Rendering.CollectVisible(main, seenByMain);
        var seenByMap = new List<MeshRenderer>();
        _game.Engine.Rendering.CollectVisible(map, seenByMap);
        MeshRenderer marker = _game.Engine.FindByName("Map Marker")!.Get<MeshRenderer>()!;
        Assert.DoesNotContain(marker, seenByMain);
        Assert.Contains(marker, seenByMap);
        // Without this, an empty list from the main camera would also satisfy the check that it
        // does not see the marker.
        Assert.Contains(_game.Engine.FindByName("Ground")!.Get<MeshRenderer>()!, seenByMain);
    }

    [Fact]
    public void TheHornPlaysOnTheKey()
    {
        Assert.True(_game.Engine.Scenes.LoadNow(RenderDemoContent.DemoScene));
        _game.Step(2);
        AudioSource horn = _game.Engine.FindByName("Car Body")!.Get<AudioSource>()!;
        // Silence beforehand makes the check at the end proof that the key started the horn.
        Assert.False(horn.IsPlaying);

        _game.Script.Tap(_game.Engine.Clock.FrameCount + 1, Key.H);
        _game.Step(3);

        Assert.True(horn.IsPlaying);
    }
}
