using System.Numerics;
using CityDrive.Engine.Animation;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Game.GameFlow;
using CityDrive.Game.PartPictures;

namespace CityDrive.Game.Scenes;

/// <summary>The menu camera: beside the car for the main menu, above and in front of it for the garage.</summary>
public static class MenuCamera
{
    public const float MoveSeconds = 1.1f;

    // Main view: the car on the right, room for the buttons on the left.
    private static readonly Vector3 MainPosition = new(-3.6f, 1.45f, 6.2f);
    private static readonly Vector3 MainTarget = new(1.4f, 0.75f, 0.75f);

    // Garage view: the car high in the picture, above the item panels.
    private static readonly Vector3 GaragePosition = new(-3.1f, 2.9f, 6.4f);
    private static readonly Vector3 GarageTarget = new(0f, 0.05f, 0f);

    public static MainMenugCameraScript Build(GameEngine engine)
    {
        SceneObject cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = MainPosition;
        cameraObject.Transform.Rotation = Facing(MainPosition, MainTarget);
        Camera camera = cameraObject.Add<Camera>();
        camera.FieldOfView = 50f;
        camera.ClearColor = Color.FromHex("#14161b");
        camera.CullingMask = Layers.AllMask & ~Layers.Mask(PartStudio.Layer);

        Animator animator = cameraObject.Add<Animator>();
        animator.AddState(Move("to_Main", MainPosition, MainTarget));
        animator.AddState(Move("to_Garage", GaragePosition, GarageTarget));

        MainMenugCameraScript script = cameraObject.Add<MainMenugCameraScript>();
        script.cameraAnimator = animator;
        return script;
    }

    private static AnimatorState Move(string name, Vector3 position, Vector3 target) => new(name,
        Tween.Position(position, MoveSeconds, easing: Easing.EaseInOut),
        Tween.Rotation(Euler.FromQuaternion(Facing(position, target)), MoveSeconds, easing: Easing.EaseInOut));

    private static Quaternion Facing(Vector3 from, Vector3 to) => Transform.LookRotation(to - from, Axis.Up);
}
