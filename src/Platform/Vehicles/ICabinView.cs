namespace CityDrive.Platform.Vehicles;

/// <summary>A car part that switches between its cabin look and its outside look for the vehicle camera.</summary>
public interface ICabinView
{
    /// <summary>True while the camera sits in the cabin, false in every outside view.</summary>
    void ActiveInterior(bool flag);
}
