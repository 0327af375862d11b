namespace CityDrive.Engine.Core;

/// <summary>"Set and not destroyed": the test a plain null check cannot make for engine objects.</summary>
public static class Liveness
{
    public static bool Alive(Component? component) => component is not null && !component.IsDestroyed;

    public static bool Alive(SceneObject? sceneObject) => sceneObject is not null && !sceneObject.IsDestroyed;

    public static bool Alive(Transform? transform) => transform is not null && !transform.SceneObject.IsDestroyed;
}
