using System.Numerics;
using CityDrive.Engine.Animation;
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Game.Look;

namespace CityDrive.Game.Screens;

/// <summary>The screen shown from a load request until the next scene replaces this one.</summary>
public static class LoadingScreen
{
    public static SceneObject Build(GameEngine engine)
    {
        Canvas canvas = UiFactory.CreateCanvas(engine, "Loading UI", sortOrder: 100);
        canvas.SceneObject.Add<ModalLayer>();
        Image screen = UiFactory.CreatePanel(canvas.Transform, "Loading", MenuStyle.Panel);
        var centre = new Vector2(0.5f, 0.5f);
        MenuWidgets.Name(screen.Transform, "Title", "CITYDRIVE", MenuStyle.TitleSize + 12f, centre, new Vector2(0f, 40f), new Vector2(700f, 100f)).Bold = true;

        Image track = MenuWidgets.Panel(screen.Transform, "Track", MenuStyle.Button, centre, new Vector2(0f, -60f), new Vector2(420f, 10f));
        Image runner = MenuWidgets.Panel(track.Transform, "Runner", MenuStyle.Accent, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(90f, 10f));
        runner.SceneObject.Get<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);

        // The runner sweeps along the track while the next scene builds; it uses real time so a
        // paused game still shows it moving.
        Animator sweep = screen.SceneObject.Add<Animator>();
        sweep.UseRealTime = true;
        sweep.AddState(new AnimatorState("sweep",
            Tween.Position(new Vector3(330f, 0f, 0f), 0.9f, easing: Easing.EaseInOut, path: "Track/Runner", from: Vector3.Zero))
        { Loop = true });
        sweep.DefaultState = "sweep";

        canvas.SceneObject.SetActive(false);
        return canvas.SceneObject;
    }
}
