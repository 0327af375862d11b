using System.Globalization;
using CityDrive.Engine.Audio;
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Game.Languages;
using CityDrive.Game.Replays;
using CityDrive.Game.World;

namespace CityDrive.Game.Viewer;

/// <summary>
/// Watches a replay: plays it on stand-in cars at 0.25x to 4x, pauses, steps a recorded tick, jumps
/// anywhere on the scrub bar, follows any of its cars through every camera, and shows the time of day
/// and the pickups as they were. Over a drive (from the pause menu) it hides the drive while it runs
/// and gives it back as it was when closed.
/// </summary>
public sealed class ReplayViewer : Component
{
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f];

    /// <summary>Seconds a jump (the arrow keys, the pad's shoulders) moves.</summary>
    public const float JumpSeconds = 5f;

    public ReplayPlayback? playback;
    public ReplayCameraRig? cameras;
    public ReplayViewerWidgets? widgets;
    public dayNightSystem? dayNight;

    /// <summary>The visible part of each of the city's pickups, in the order the replay numbers them.</summary>
    public List<SceneObject> pickups = new();

    /// <summary>The chime of each pickup, by the same numbers, heard where it stands as play passes its taking.</summary>
    public List<AudioClip?> pickupChimes = new();

    /// <summary>Plays the chimes, also over a paused drive.</summary>
    public AudioSource? chimes;

    /// <summary>The drive's own camera, put away while the viewer runs; null with no drive behind the viewer.</summary>
    public SceneObject? driveCamera;

    /// <summary>Watched from the first frame (a replay chosen in the menu); unset or unreadable, the viewer closes at once.</summary>
    public Replay? openOnStart;

    /// <summary>Set for a viewer with no drive behind it: it opens <see cref="openOnStart"/> on its first frame.</summary>
    public bool opensAtStart;

    /// <summary>Called once the viewer has closed and the drive is back.</summary>
    public Action? closed;

    private readonly DriveCurtain _curtain = new();
    private readonly List<bool> _pickupsShown = new();
    private ReplayPose[] _poses = [];
    private int _speed = 2;
    private ushort _watched;
    private int _pickupsTaken = -1;
    private float _dayAngle;
    private int _shownTenths = -1;
    private float _shownSpeed;

    public bool IsOpen => playback?.Replay is not null;

    public float Speed => Speeds[_speed];

    /// <summary>The recorded car the cameras watch.</summary>
    public ushort Watched => _watched;

    public void Open(Replay replay)
    {
        if (playback is null || widgets is null || cameras is null)
        {
            return;
        }

        _curtain.Draw(Engine, driveCamera, widgets.Screen);
        widgets.Screen.SetActive(true);
        cameras.SceneObject.SetActive(true);
        _dayAngle = dayNight?.m_turnAngle ?? 0f;
        _pickupsShown.Clear();
        foreach (SceneObject pickup in pickups)
        {
            _pickupsShown.Add(pickup.ActiveSelf);
        }

        _poses = new ReplayPose[ReplayFormat.MaxActors];
        _pickupsTaken = -1;
        _speed = Array.IndexOf(Speeds, 1f);
        playback.realTime = true;
        playback.paused = false;
        playback.speed = Speed;
        playback.Play(replay);
        playback.CastEveryCar();
        widgets.Scrub.MinValue = 0f;
        widgets.Scrub.MaxValue = MathF.Max(replay.Length, 0.1f);
        (_watched, ReplayCarKind kind) = FirstOfKind(replay, ReplayCarKind.Player);
        Watch(_watched, kind);
        _shownTenths = -1;
        cameras.SetView(cameras.View);
        Refresh();
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        playback!.Stop();
        widgets!.Screen.SetActive(false);
        cameras!.SceneObject.SetActive(false);
        if (dayNight is not null)
        {
            dayNight.m_turnAngle = _dayAngle;
        }

        for (int i = 0; i < pickups.Count && i < _pickupsShown.Count; i++)
        {
            pickups[i].SetActive(_pickupsShown[i]);
        }

        _curtain.Open();
        closed?.Invoke();
    }

    public void TogglePause()
    {
        if (IsOpen)
        {
            // At the end, play starts again from the beginning.
            if (playback!.paused && playback.Finished)
            {
                playback.Seek(0f);
            }

            playback.paused = !playback.paused;
        }
    }

    /// <summary>One speed step slower (-1) or faster (+1), within 0.25x to 4x.</summary>
    public void ChangeSpeed(int steps)
    {
        _speed = Math.Clamp(_speed + steps, 0, Speeds.Length - 1);
        if (playback is not null)
        {
            playback.speed = Speed;
        }
    }

    /// <summary>Pauses and shows the next (+1) or the previous (-1) recorded tick.</summary>
    public void Step(int direction)
    {
        if (IsOpen)
        {
            playback!.paused = true;
            playback.StepFrame(direction);
            cameras!.roadside?.Reset();
        }
    }

    /// <summary>Jumps to <paramref name="seconds"/> into the replay.</summary>
    public void Seek(float seconds)
    {
        if (IsOpen)
        {
            playback!.Seek(seconds);
            cameras!.roadside?.Reset();
        }
    }

    public void Jump(int direction) => Seek((playback?.Position ?? 0f) + (direction * JumpSeconds));

    /// <summary>Watches the next car of the moment, after the last back to the first.</summary>
    public void NextCar()
    {
        if (!IsOpen || playback!.Frame < 0)
        {
            return;
        }

        int count = playback.Replay!.ReadFrame(playback.Frame, _poses);
        if (count == 0)
        {
            return;
        }

        int at = 0;
        for (int i = 0; i < count; i++)
        {
            if (_poses[i].Id == _watched)
            {
                at = i + 1;
            }
        }

        Watch(_poses[at % count].Id, _poses[at % count].Kind);
    }

    /// <summary>The name of the kind of car a replay's camera watches, by <see cref="ReplayCarKind"/>.</summary>
    public static readonly string[] CarKeys = ["replayCarPlayer", "replayCarTraffic", "replayCarBot", "replayCarRemote"];

    protected override void OnFirstFrame()
    {
        if (opensAtStart)
        {
            if (openOnStart is not null)
            {
                Open(openOnStart);
            }
            else
            {
                closed?.Invoke();
            }
        }
    }

    protected override void OnFrame()
    {
        if (IsOpen)
        {
            Refresh();
        }
    }

    private void Watch(ushort id, ReplayCarKind kind)
    {
        _watched = id;
        cameras!.Target = playback!.StandIn(id)?.Transform;
        Caption(widgets!.CarName, CarKeys[Math.Clamp((int)kind, 0, CarKeys.Length - 1)]);
    }

    private void Refresh()
    {
        ReplayPlayback play = playback!;
        Replay replay = play.Replay!;
        ReplayViewerWidgets ui = widgets!;
        if (cameras!.Target is null || !Liveness.Alive(cameras.Target))
        {
            cameras.Target = play.StandIn(_watched)?.Transform;
        }

        ui.Scrub.SetValueWithoutNotify(play.Position);
        int tenths = (int)MathF.Floor(play.Position * 10f);
        if (tenths != _shownTenths)
        {
            _shownTenths = tenths;
            ui.Clock.Value = Clock(play.Position) + " / " + Clock(replay.Length);
        }

        if (Speed != _shownSpeed)
        {
            _shownSpeed = Speed;
            ui.Speed.Value = Speed.ToString("0.##", CultureInfo.InvariantCulture) + "x";
        }

        Caption(ui.PlayPauseCaption, play.paused || play.Finished ? "replayPlay" : "replayPause");
        Caption(ui.CameraCaption, ReplayCameraRig.ViewKeys[cameras.View]);
        if (play.Frame >= 0)
        {
            if (dayNight is not null)
            {
                dayNight.m_turnAngle = replay.TimeOfDayAt(play.Frame);
            }

            ShowPickups(replay, replay.TimeAt(play.Frame));
        }
    }

    private void ShowPickups(Replay replay, float time)
    {
        IReadOnlyList<ReplayPickup> taken = replay.PickupsTaken;
        int count = 0;
        while (count < taken.Count && taken[count].Time <= time)
        {
            count++;
        }

        if (count == _pickupsTaken)
        {
            return;
        }

        // Played on through a taking, not jumped over it: its chime sounds.
        if (_pickupsTaken >= 0 && count == _pickupsTaken + 1 && !playback!.paused && Liveness.Alive(chimes))
        {
            int index = taken[count - 1].Index;
            if (index < pickups.Count && index < pickupChimes.Count)
            {
                chimes!.Transform.Position = pickups[index].Transform.Position;
                chimes.PlayOneShot(pickupChimes[index]);
            }
        }

        _pickupsTaken = count;
        for (int i = 0; i < pickups.Count; i++)
        {
            pickups[i].SetActive(true);
        }

        for (int i = 0; i < count; i++)
        {
            if (taken[i].Index < pickups.Count)
            {
                pickups[taken[i].Index].SetActive(false);
            }
        }
    }

    private void Caption(Text caption, string key)
    {
        LanguageText label = caption.SceneObject.Get<LanguageText>() ?? caption.SceneObject.Add<LanguageText>();
        if (label.myKey != key)
        {
            label.myKey = key;
            caption.Value = Translations.Text(Engine, key);
        }
    }

    /// <summary>The first car of <paramref name="kind"/> in the replay, else its first car at all.</summary>
    private (ushort Id, ReplayCarKind Kind) FirstOfKind(Replay replay, ReplayCarKind kind)
    {
        (ushort, ReplayCarKind) first = (0, kind);
        for (int frame = 0; frame < replay.FrameCount; frame++)
        {
            int count = replay.ReadFrame(frame, _poses);
            for (int i = 0; i < count; i++)
            {
                if (_poses[i].Kind == kind)
                {
                    return (_poses[i].Id, kind);
                }

                first = first.Item1 == 0 ? (_poses[i].Id, _poses[i].Kind) : first;
            }
        }

        return first;
    }

    /// <summary>Minutes, seconds and tenths, the same in every language.</summary>
    public static string Clock(float seconds)
    {
        int tenths = (int)MathF.Floor(MathF.Max(seconds, 0f) * 10f);
        return string.Create(CultureInfo.InvariantCulture, $"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}");
    }
}
