using CityDrive.Engine.Storage;

namespace CityDrive.Game.Common;

/// <summary>
/// Every setting the game keeps in the preference store, each declared once with its stored name,
/// its default and, where a stored value must lie in one, its range. The stored names are those the
/// preference files have always held.
/// </summary>
public static class PrefKeys
{
    public static readonly IntSetting Money = new("m");

    /// <summary>Fuel left, in seconds of game time.</summary>
    public static readonly FloatSetting Fuel = new("f");

    /// <summary>1 once a city scene has started.</summary>
    public static readonly IntSetting RunFlag = new("run");

    /// <summary>1 sound on, 0 off; also the master volume, which takes it brought into 0..1.</summary>
    public static readonly IntSetting Sound = new("sound");

    /// <summary>The master volume while sound is on.</summary>
    public static readonly FloatSetting Volume = new("volume", 1f, 0f, 1f);

    /// <summary>Graphics quality level (the panel offers 0, 2 and 4; it starts at 2 while none is stored).</summary>
    public static readonly IntSetting Quality = new("quality");

    /// <summary>Steering scheme (0 wheel, 1 arrows, 2 tilt); another value shows no steering set.</summary>
    public static readonly IntSetting DriveMode = new("drive");

    /// <summary>Throttle scheme (0 pedals, 1 joystick); another value shows no throttle set.</summary>
    public static readonly IntSetting AccelMode = new("accel");

    /// <summary>Language index.</summary>
    public static readonly IntSetting Language = new("lang");

    /// <summary>Non-zero once the privacy notice was accepted.</summary>
    public static readonly IntSetting Privacy = new("privacy");

    /// <summary>The privacy policy's web address; the game's own when absent.</summary>
    public static readonly StringSetting PrivacyAddress = new("privacyUrl");

    /// <summary>The driving screen's speed unit (0 km/h, 1 mph).</summary>
    public static readonly IntSetting SpeedUnit = new("speedUnit", 0, 0, 1);

    /// <summary>1 shows the frame-rate readout (F3 switches it).</summary>
    public static readonly IntSetting ShowFrameRate = new("showFps", 0, 0, 1);

    /// <summary>1 keeps the on-screen driving controls shown while keys or a pad drive.</summary>
    public static readonly IntSetting TouchControlsShown = new("touchShown", 0, 0, 1);

    /// <summary>The player's nickname; empty until one is entered (the name entry then shows a default without storing it).</summary>
    public static readonly StringSetting Nickname = new("nick");

    /// <summary>The player's driving keys, as "action=Key" pairs.</summary>
    public static readonly StringSetting Keys = new("keys");

    public static readonly IntSetting Color = new("c");
    public static readonly IntSetting Hood = new("h");
    public static readonly IntSetting Spoiler = new("s");
    public static readonly IntSetting SideSkirts = new("ss");
    public static readonly IntSetting Detail = new("d");
    public static readonly IntSetting Wheel = new("w");
    public static readonly IntSetting Lights = new("l");
    public static readonly IntSetting Vinyl = new("mask");
    public static readonly IntSetting VinylColor = new("vinCol");

    /// <summary>The selection keys in appearance-record order; stored without a range test, as catalogue indices.</summary>
    public static readonly IntSetting[] Selection = [Color, Hood, Spoiler, SideSkirts, Detail, Wheel, Lights, Vinyl, VinylColor];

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
