namespace CityDrive.Game.Common;

/// <summary>Every key the game keeps in the preference store, in one place.</summary>
public static class PrefKeys
{
    /// <summary>int: money.</summary>
    public const string Money = "m";

    /// <summary>float: fuel left, in seconds of game time.</summary>
    public const string Fuel = "f";

    /// <summary>int: 1 once a city scene has started.</summary>
    public const string RunFlag = "run";

    /// <summary>int: 1 sound on, 0 off; also the master volume.</summary>
    public const string Sound = "sound";

    /// <summary>float 0..1: the master volume while sound is on; 1 when absent.</summary>
    public const string Volume = "volume";

    /// <summary>int: graphics quality level (the panel offers 0, 2 and 4).</summary>
    public const string Quality = "quality";

    /// <summary>int: steering scheme (0 wheel, 1 arrows, 2 tilt).</summary>
    public const string DriveMode = "drive";

    /// <summary>int: throttle scheme (0 pedals, 1 joystick).</summary>
    public const string AccelMode = "accel";

    /// <summary>int: language index.</summary>
    public const string Language = "lang";

    /// <summary>int: 1 once the privacy notice was accepted.</summary>
    public const string Privacy = "privacy";

    /// <summary>int: the driving screen's speed unit (0 km/h, 1 mph).</summary>
    public const string SpeedUnit = "speedUnit";

    /// <summary>int: 1 shows the frame-rate readout (F3 switches it).</summary>
    public const string ShowFrameRate = "showFps";

    /// <summary>1 keeps the on-screen driving controls shown while keys or a pad drive.</summary>
    public const string TouchControlsShown = "touchShown";

    /// <summary>string: the player's nickname.</summary>
    public const string Nickname = "nick";

    public const string Color = "c";
    public const string Hood = "h";
    public const string Spoiler = "s";
    public const string SideSkirts = "ss";
    public const string Detail = "d";
    public const string Wheel = "w";
    public const string Lights = "l";
    public const string Vinyl = "mask";
    public const string VinylColor = "vinCol";

    /// <summary>The selection keys in appearance-record order.</summary>
    public static readonly string[] Selection = [Color, Hood, Spoiler, SideSkirts, Detail, Wheel, Lights, Vinyl, VinylColor];

    /// <summary>float, after a route's name: the best time of a time trial route, in seconds.</summary>
    public const string TrialBestPrefix = "trialBest_";

    /// <summary>string, after a route's name: the best run's time at each gate, seconds separated by spaces.</summary>
    public const string TrialSplitsPrefix = "trialSplits_";

    /// <summary>int, after a route's name: 1 when the car was reset during the best run.</summary>
    public const string TrialMarkedPrefix = "trialMarked_";

    /// <summary>int, after a route's name: medals paid so far, from bronze up (0 none, 3 all).</summary>
    public const string TrialMedalsPrefix = "trialMedals_";

    /// <summary>Prefix of the eight unlock strings, followed by the category index 0 to 7.</summary>
    public const string UnlockPrefix = "carData";
}
