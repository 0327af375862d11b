using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Game.Common;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Scenes;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Scenarios;

/// <summary>The real game content in a headless engine, with helpers to start a drive in the city.</summary>
internal sealed class CityDriveRig : IDisposable
{
    public CityDriveRig(int seed = 1234, string? dataFolder = null)
    {
        Game = new TestGame(seed, dataFolder);
        GameContent.Register(Engine);
    }

    public TestGame Game { get; }

    public GameEngine Engine => Game.Engine;

    public gameController Controller => Engine.FindWithTag(gameController.Tag)!.Get<gameController>()!;

    public SceneObject? Player => Engine.FindWithTag("Player");

    /// <summary>Starts a drive in the city; at the spawn point of that index when one is given, else at one drawn as the game draws it.</summary>
    public void StartCity(GameMode mode, int? spawn = null)
    {
        Engine.Services.GetOrAdd<GameModeSettings>().gameMode = mode;
        Assert.True(Engine.Scenes.LoadNow(SceneIndices.City));
        if (spawn is { } index)
        {
            SpawnRoot root = Engine.FindFirst<SpawnRoot>()!;
            root.spawns = [root.spawns[index]];
        }

        Game.Step();
    }

    /// <summary>Taps a key on the next frame and lets it go on the one after.</summary>
    public void Tap(CityDrive.Engine.Input.Key key)
    {
        int frame = Engine.Clock.FrameCount + 1;
        Game.Script.Press(frame, key);
        Game.Script.Release(frame + 1, key);
        Game.Step(2);
    }

    /// <summary>Clicks the widget of that name with the mouse (press and release over two frames).</summary>
    public void Click(string widget)
    {
        SceneObject target = Engine.FindByName(widget) ?? throw new InvalidOperationException($"no widget {widget}");
        Assert.True(target.ActiveInHierarchy, $"{widget} is not shown");
        Game.Script.Click(Engine.Clock.FrameCount + 1, target.Get<CityDrive.Engine.UI.RectTransform>()!.GetScreenRect().Center);
        Game.Step(2);
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    public void Dispose() => Game.Dispose();
}
