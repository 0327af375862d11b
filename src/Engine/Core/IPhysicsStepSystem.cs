namespace CityDrive.Engine.Core;

/// <summary>A simulation advanced once per physics step, after the components' physics-step callbacks.</summary>
public interface IPhysicsStepSystem
{
    void StepPhysics(float deltaTime);
}
