namespace CityDrive.Engine.Animation;

public enum TweenProperty
{
    LocalPosition,

    /// <summary>Local rotation, given as Euler angles and turned along the shortest way.</summary>
    LocalRotation,
    LocalScale,

    /// <summary>The colour of the UI graphic on the target.</summary>
    Color,

    /// <summary>Only the alpha of the UI graphic's colour.</summary>
    Alpha,
}
