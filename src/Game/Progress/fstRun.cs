using CityDrive.Engine.Core;
using CityDrive.Game.Common;

namespace CityDrive.Game.Progress;

/// <summary>Before the first drive, writes the first-run marker file into the data folder at each start.</summary>
public sealed class fstRun : Component
{
    public const string FileName = "logo_background.png";

    public void WriteData(string[] l) => Engine.DataFolder.WriteTextFile(FileName, l);

    protected override void OnFirstFrame()
    {
        if (Engine.Preferences.Get(PrefKeys.RunFlag) == 0)
        {
            WriteData(["100000000", "100", "100", "100", "100", "100", "100"]);
        }
    }
}
