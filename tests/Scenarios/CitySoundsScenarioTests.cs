/*
 * Drives a car through the city without a player and checks what would be heard by measuring the
 * recorded sound. Each test builds a SoundRig, places the car, runs stretches of driving with
 * given keys held, and notes moments with sound.Now. Finish then hands over the whole recording,
 * so the measuring comes after the last Drive and uses the noted times to find the stretches to
 * compare. SoundAnalysis supplies spectra, band strengths, levels and correlations. Most checks
 * set one stretch against another from the same recording, so they rest on differences in level
 * rather than on absolute loudness.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Engine.Physics;
using CityDrive.Game.Controls;
using CityDrive.Game.GameFlow;
using CityDrive.Game.Map;
using CityDrive.Game.Traffic;
using CityDrive.Game.World;
using CityDrive.Platform.Vehicles;
using CityDrive.Tests.Game.Controls;
using CityDrive.Tests.Support;
using Xunit.Abstractions;

namespace CityDrive.Tests.Scenarios;

/// <summary>
/// xUnit runs the classes of one collection one after another, not in parallel, so these tests do
/// not overlap with others that carry the same collection name.
/// </summary>
[Collection(ControlHubCollection.Name)]
public class CitySoundsScenarioTests(ITestOutputHelper output)
{
    private static readonly Vector3 East = new(1f, 0f, 0f);

    [Fact]
    public void The_flasher_ticks_as_the_signal_lamps_go_on_and_off_and_is_quiet_once_the_signal_is_cancelled()
    {
        using var sound = new SoundRig(GameMode.Free);
        sound.Place(1, 1, East);
        // One lamp stands for the whole signal: its active state is the reference that the ticks
        // in the sound are matched against.
        SceneObject lamp = sound.Rig.Player!.Get<lightsGabarite>()!.lightsGab[0];
        var changes = new List<double>();
        bool lit = lamp.ActiveSelf;
        // Called through Drive's each callback. It keeps the last state seen in lit, so a lamp
        // that stays on or off adds nothing and each switch is noted once, with its time.
        void Watch()
        {
            if (lamp.ActiveSelf != lit)
            {
                lit = lamp.ActiveSelf;
                changes.Add(sound.Now);
            }
        }

        sound.Drive(0.1f, [Key.Q], each: Watch);
        sound.Drive(4f, [], each: Watch);
        // The second press of Q cancels the signal. The second of driving that follows lets it
        // take effect before the cancelled time is noted, so a change after that time counts as a
        // failure.
        sound.Drive(0.1f, [Key.Q], each: Watch);
        sound.Drive(1f, [], each: Watch);
        double cancelled = sound.Now;
        sound.Drive(2f, [], each: Watch);
        CapturedSound capture = sound.Finish();

        Assert.True(changes.Count >= 6, $"the left lamps changed {changes.Count} times in 4 s");
        Assert.All(changes, t => Assert.True(t < cancelled, $"a lamp changed at {t:0.00} s after the signal was cancelled"));

        // The relay rings at 1.9 to 2.6 kHz, above the idling engine and below the birds.
        float[] mono = capture.Mono();
        // Strength of the relay band in a window of 2048 samples that starts 20 ms early, so the
        // onset of the tick falls inside it. At 44,100 samples a second the window lasts about 46
        // ms.
        double Click(double at) => SoundAnalysis.Band(SoundAnalysis.Spectrum(mono, (int)((at - 0.02) * capture.SampleRate), 2048), capture.SampleRate, 1700, 2700);
        foreach (double at in changes)
        {
            // The same band 0.2 s later serves as the background for each tick, so a steady engine
            // or traffic noise cancels out. The root turns power into amplitude before the
            // conversion to decibels; a rise of 10 dB means ten times the power.
            double rise = SoundAnalysis.Decibels(Math.Sqrt(Click(at))) - SoundAnalysis.Decibels(Math.Sqrt(Click(at + 0.2)));
            output.WriteLine($"lamp change at {at:0.00} s: the relay band rises {rise:0.0} dB");
            Assert.True(rise > 10, $"no tick at {at:0.00} s: {rise:0.0} dB");
        }

        // Thirty windows, starting from 0.3 s to 1.75 s after the cancel, which stay within the
        // last 2 s of driving. The loudest of them is set against the faintest tick, the hardest
        // pairing for the check to pass.
        double loudestAfter = Enumerable.Range(0, 30).Max(i => Click(cancelled + 0.3 + (i * 0.05)));
        double tick = changes.Min(Click);
        double margin = SoundAnalysis.Decibels(Math.Sqrt(tick)) - SoundAnalysis.Decibels(Math.Sqrt(loudestAfter));
        output.WriteLine($"after the signal is cancelled the relay band stays {margin:0.0} dB under the faintest tick");
        Assert.True(margin > 10, $"the flasher still ticks after the signal was cancelled: {margin:0.0} dB");
    }

    [Fact]
    public void The_city_is_heard_with_birds_by_day_and_crickets_by_night()
    {
        using var sound = new SoundRig(GameMode.Free);
        sound.Place(1, 1, East);
        dayNightSystem cycle = sound.Engine.FindFirst<dayNightSystem>()!;
        CityAmbience ambience = sound.Engine.FindFirst<CityAmbience>()!;
        // Sets the sun, lets one second pass for the sounds to change over, then records eight. It
        // returns the start of those eight seconds because the sound itself can be measured only
        // after Finish.
        double Listen(float sunAngle)
        {
            cycle.m_turnAngle = sunAngle;
            sound.Drive(1f, []);
            double from = sound.Now;
            sound.Drive(8f, []);
            return from;
        }

        var noon = Listen(90f);
        // Read before the next Listen call moves the sun, otherwise both shares would describe
        // midnight.
        float dayShare = ambience.Night;
        var midnight = Listen(270f);
        float nightShare = ambience.Night;
        CapturedSound capture = sound.Finish();

        (double Birds, double Crickets) Bands(double from)
        {
            float[] mono = capture.Mono(from, 8);
            double birds = 0, crickets = 0;
            for (int at = 0; at + 4096 <= mono.Length; at += 2048)
            {
                double[] spectrum = SoundAnalysis.Spectrum(mono, at, 4096);
                birds = Math.Max(birds, SoundAnalysis.Band(spectrum, capture.SampleRate, 2800, 4500));
                crickets += SoundAnalysis.Band(spectrum, capture.SampleRate, 4550, 4650) / SoundAnalysis.Band(spectrum, capture.SampleRate, 5200, 6000);
            }

            return (SoundAnalysis.Decibels(Math.Sqrt(birds)), crickets / (mono.Length / 2048));
        }

        var day = Bands(noon);
        var night = Bands(midnight);
        output.WriteLine($"night share {dayShare:0.00} at noon, {nightShare:0.00} at midnight; loudest birds {day.Birds:0.0} dB by day, {night.Birds:0.0} dB by night; crickets' band over the hiss {day.Crickets:0.0} by day, {night.Crickets:0.0} by night");
        Assert.Equal((0f, 1f), (dayShare, nightShare));
        Assert.True(day.Birds > night.Birds + 10, "no birds by day");
        // The cricket figures are ratios of band strength, not decibels, so the factor of ten here
        // corresponds to the 10 dB asked of the birds.
        Assert.True(night.Crickets > 10 * day.Crickets, "no crickets at night");
    }

    [Fact]
    public void The_city_around_is_heard_differently_in_each_ear_never_comes_back_within_a_minute_and_never_dips()
    {
        using var sound = new SoundRig(GameMode.Free);
        sound.Place(1, 1, East);
        dayNightSystem cycle = sound.Engine.FindFirst<dayNightSystem>()!;
        // The sun is held at the same angle as noon in the day and night test, so the backdrop
        // does not change from day to night during the long recording.
        cycle.sunSpeed = 0f;
        cycle.m_turnAngle = 90f;
        // The car's own engine is switched off so that the comparison of the ears and of one
        // stretch with another concerns the city around alone.
        sound.Rig.Player!.Get<EngineSound>()!.Enabled = false;
        sound.Drive(0.5f, []);
        double from = sound.Now;
        // Long enough for the pattern, which starts 2 s in and lasts 1 s, to be compared at shifts
        // of up to 60 s, and for the 65 s of hiss measured further down.
        sound.Drive(66f, []);
        CapturedSound capture = sound.Finish();

        // Heard at an eighth of the rate: enough for traffic, hiss and birds to tell one stretch from another.
        float[] Eighth(float[] channel)
        {
            // Skips the settling time. Each result is the mean of eight neighbouring samples,
            // which also softens the high notes that plain thinning would fold down into the low
            // ones. Samples left over at the end, fewer than eight, are dropped.
            int start = (int)(from * capture.SampleRate);
            var slow = new float[(channel.Length - start) / 8];
            for (int i = 0; i < slow.Length; i++)
            {
                for (int k = 0; k < 8; k++)
                {
                    slow[i] += channel[start + (8 * i) + k] / 8f;
                }
            }

            return slow;
        }

        float[] left = Eighth(capture.Left), right = Eighth(capture.Right);
        int rate = capture.SampleRate / 8;
        double ears = SoundAnalysis.Correlation(left.Select(x => (double)x).ToArray(), right.Select(x => (double)x).ToArray());
        // The second from 2 s to 3 s of the left ear is the pattern, compared with the left ear at
        // each position. An index into the result is therefore a position in the recording, not a
        // delay.
        double[] likeness = SoundAnalysis.Likeness(left, left.AsSpan(rate * 2, rate).ToArray());
        // At position rate * 2 the pattern meets itself, so the search starts a fifth of a second
        // later. With a rate of 5,512 it runs from 12,126 to 341,744, or to the end of the result
        // if that comes sooner.
        int soonest = (rate * 2) + (rate / 5), latest = Math.Min(likeness.Length - 1, (rate * 2) + (rate * 60));
        double again = 0;
        int againAt = 0;
        for (int lag = soonest; lag <= latest; lag++)
        {
            if (likeness[lag] > again)
            {
                (again, againAt) = (likeness[lag], lag);
            }
        }

        // The hiss above the birds, a twentieth of a second at a time: no dip where a bed loops.
        float[] mono = capture.Mono(from, 65);
        var hiss = new List<double>();
        // A step of 2205 samples is 50 ms at 44,100 a second and the window covers 46 of them, so
        // a dip has almost no gap to hide in.
        for (int at = 0; at + 2048 <= mono.Length; at += 2205)
        {
            hiss.Add(SoundAnalysis.Decibels(Math.Sqrt(SoundAnalysis.Band(SoundAnalysis.Spectrum(mono, at, 2048), capture.SampleRate, 6000, 10000))));
        }

        // The median is the reference because a few dips or loud moments hardly move it, while
        // they would shift a mean.
        double median = hiss.Order().ElementAt(hiss.Count / 2);
        output.WriteLine($"left-right correlation {ears:0.00}; the most a second of the city comes back within a minute: {again:0.00}, {(againAt - (rate * 2)) / (double)rate:0.0} s later; the hiss at its lowest {hiss.Min() - median:0.0} dB from its median");
        Assert.True(ears < 0.5, $"both ears hear the same city: {ears:0.00}");
        Assert.True(again < 0.5, $"the city comes back {(againAt - (rate * 2)) / (double)rate:0.0} s later, alike by {again:0.00}");
        Assert.True(hiss.Min() > median - 2, $"the hiss dips {median - hiss.Min():0.0} dB");
    }

    [Fact]
    public void Everything_is_silent_while_paused_and_sounds_again_after_with_the_pause_menu_clicking()
    {
        using var sound = new SoundRig(GameMode.Free);
        sound.Place(1, 1, East);
        double pausedFrom = double.NaN, pausedTo = double.NaN;
        // NaN stands for "not seen yet". The first paused frame sets pausedFrom, and the first
        // running frame after it sets pausedTo; later changes are ignored because both are then
        // filled.
        void Watch()
        {
            if (sound.Engine.Audio.Paused && double.IsNaN(pausedFrom))
            {
                pausedFrom = sound.Now;
            }
            else if (!sound.Engine.Audio.Paused && !double.IsNaN(pausedFrom) && double.IsNaN(pausedTo))
            {
                pausedTo = sound.Now;
            }
        }

        // The throttle and the turn signal are both in use before the pause, so there is plenty of
        // sound for the pause to silence.
        sound.Drive(2f, [Key.W, Key.Q], each: Watch);
        sound.Drive(0.1f, [Key.Escape], each: Watch);
        sound.Drive(2f, [], each: Watch);
        sound.Drive(0.1f, [Key.Escape], each: Watch);
        sound.Drive(1.5f, [], each: Watch);
        CapturedSound capture = sound.Finish();

        Assert.False(double.IsNaN(pausedFrom) || double.IsNaN(pausedTo), "the game did not pause and resume");
        // The second from 1.2 s to 0.2 s before the pause, which keeps clear of the moment of
        // pausing itself.
        double before = SoundAnalysis.Rms(capture.Mono(pausedFrom - 1.2, 1));
        // The resume button is read before the frame's sound is mixed, so the sound is back a frame before the watch sees it.
        const double frame = 1 / 60.0;
        // Starts one frame after the pause was seen and ends two frames before the resume was
        // seen, since one frame is taken off at the start and three from the length. The resume
        // click thus stays out of the silent stretch.
        double during = SoundAnalysis.Rms(capture.Mono(pausedFrom + frame, pausedTo - pausedFrom - (3 * frame)));
        double after = SoundAnalysis.Rms(capture.Mono(pausedTo + 0.3, 1));
        float[] mono = capture.Mono();
        double Click(double at) => SoundAnalysis.Band(SoundAnalysis.Spectrum(mono, (int)(at * capture.SampleRate), 1024), capture.SampleRate, 1950, 2050);
        // The click is looked for one frame before the resume was seen, and the same narrow band
        // 0.3 s later, with the car driving again, is what it has to stand out from.
        double click = SoundAnalysis.Decibels(Math.Sqrt(Click(pausedTo - frame))) - SoundAnalysis.Decibels(Math.Sqrt(Click(pausedTo + 0.3)));
        output.WriteLine($"paused {pausedFrom:0.00} to {pausedTo:0.00} s: {SoundAnalysis.Decibels(before):0.0} dBFS before, {SoundAnalysis.Decibels(during):0.0} during, {SoundAnalysis.Decibels(after):0.0} after; the resume click {click:0.0} dB over the drive");
        // Compared with exact zero on purpose: paused means that no sample differs from silence,
        // not just that the sound is faint.
        Assert.Equal(0.0, during);
        Assert.True(SoundAnalysis.Decibels(before) > -40 && SoundAnalysis.Decibels(after) > -40, "the city is not heard around the pause");
        Assert.True(click > 10, $"no click from the resume button: {click:0.0} dB");
    }

    [Fact]
    public void A_busy_junction_full_of_horns_never_clips_and_keeps_the_nearest_voices()
    {
        using var sound = new SoundRig(GameMode.Traffic);
        CityMap map = CityMap.Default;
        // Looks for a junction with lights whose neighbour one column lower is a road tile, where
        // the car will be placed facing it. Contains is asked before GetTile so that a junction at
        // the edge of the map is passed over; First throws if none fits.
        CityJunction junction = map.Junctions.First(j => j.HasLights && map.Contains(j.Column - 1, j.Row) && map.GetTile(j.Column - 1, j.Row).Kind == CityTileKind.Road);
        sound.Place(junction.Column - 1, junction.Row, East, along: map.TileSize * 0.3f);
        // Gives the traffic time to gather around the junction before the cars nearby are picked.
        sound.Drive(15f, []);

        // Fewer voices than the city makes here, so that the cap is met with traffic, horns and the city around.
        sound.Engine.Audio.MaxVoices = 12;

        var horns = new List<CarAhead>();
        sound.Engine.FindAll(horns);
        List<CarAhead> near = horns.Where(h => CityDriveRig.Flat(h.Transform.Position, sound.Car.Transform.Position) < 150f).ToList();
        // Noted after the gathering, so that the peak checked against the ceiling belongs to the
        // horns and not to earlier driving.
        double from = sound.Now;
        int mostPlaying = 0, mostHeard = 0;
        for (int blast = 0; blast < 3; blast++)
        {
            // Every horn as loud as from close by, so that together they reach the ceiling.
            foreach (CarAhead car in near)
            {
                car.horn!.MinDistance = 60f;
                car.horn.PlayOneShot(car.hornSound);
            }

            // The player's horn joins in while both counts are watched each frame. Playing voices
            // may exceed the cap, heard ones may not, so the highest value of each over the three
            // blasts is kept.
            sound.Drive(0.7f, [Key.H], each: () =>
            {
                mostPlaying = Math.Max(mostPlaying, sound.Engine.Audio.PlayingCount);
                mostHeard = Math.Max(mostHeard, sound.Engine.Audio.HeardCount);
            });
        }

        double to = sound.Now;
        CapturedSound capture = sound.Finish();
        float peak = capture.Peak(from, to - from);
        float ceiling = sound.Engine.Audio.Ceiling;
        output.WriteLine($"{near.Count} computer cars within 150 m honking with the player: peak {SoundAnalysis.Decibels(peak):0.00} dBFS, whole capture {SoundAnalysis.Decibels(capture.Peak()):0.00} dBFS; up to {mostPlaying} voices sounding, {mostHeard} heard (cap {sound.Engine.Audio.MaxVoices})");
        Assert.True(near.Count >= 4, $"only {near.Count} computer cars around the junction");
        // The margin of 1/32767 is one step of a 16-bit sample, which allows for rounding. The
        // whole recording is checked here, not just the blasts.
        Assert.True(capture.Peak() <= ceiling + (1f / 32767f), $"the capture peaks at {SoundAnalysis.Decibels(capture.Peak()):0.00} dBFS");
        // Without this the ceiling check would also pass on quiet sound. Nine tenths of the
        // ceiling is about 0.9 dB under it.
        Assert.True(peak > ceiling * 0.9f, "the horns were not loud enough to test the ceiling");
        Assert.True(mostPlaying > sound.Engine.Audio.MaxVoices, $"only {mostPlaying} voices: the cap was never reached");
        // Equality proves two things, as this is the maximum over the frames: the cap was filled,
        // and no frame went beyond it.
        Assert.Equal(sound.Engine.Audio.MaxVoices, mostHeard);
    }

    [Fact]
    public void Computer_cars_are_heard_from_where_they_drive_idling_once_they_stand()
    {
        using var sound = new SoundRig(GameMode.Traffic);
        CityMap map = CityMap.Default;
        CityJunction junction = map.Junctions.First(j => j.HasLights && map.Contains(j.Column - 1, j.Row) && map.GetTile(j.Column - 1, j.Row).Kind == CityTileKind.Road);
        sound.Place(junction.Column - 1, junction.Row, East, along: map.TileSize * 0.3f);
        sound.Drive(3f, []);

        // The player's own engine, in the middle of the head, would drown the balance of the rest, and the
        // city's own birds and crickets, one side and then the other, would blur it.
        sound.Rig.Player!.Get<EngineSound>()!.Enabled = false;
        sound.Engine.FindFirst<CityAmbience>()!.Enabled = false;

        // Where the traffic should be heard: each car's side of the listener, weighted as the mixer fades it with distance.
        var engines = new List<TrafficEngine>();
        // Counts, for each car, the frames in a row spent below 0.05 m/s. It lives outside the
        // callback so that the count carries over from frame to frame, and any movement sets it
        // back to zero.
        var stillFor = new Dictionary<TrafficEngine, int>();
        var expected = new List<(double Time, double Balance)>();
        int standing = 0, moving = 0;
        sound.Drive(20f, [], each: () =>
        {
            Transform ears = sound.Engine.Audio.Listener!.Transform;
            engines.Clear();
            sound.Engine.FindAll(engines);
            double side = 0, weight = 0;
            foreach (TrafficEngine engine in engines.Where(e => e.IsActiveAndEnabled))
            {
                Vector3 offset = engine.Transform.Position - ears.Position;
                float distance = offset.Length();
                float speed = engine.Get<RigidBody>()!.Velocity.Length();
                stillFor[engine] = speed < 0.05f ? stillFor.GetValueOrDefault(engine) + 1 : 0;
                // More than 60 still frames is about a second at 60 frames a second, time for the
                // revolutions to fall. Cars that have just stopped or that creep below 3 m/s are
                // left unchecked, as their revolutions may lie anywhere between.
                if (stillFor[engine] > 60)
                {
                    Assert.InRange(engine.EngineRpm, TrafficEngine.IdleRpm - 1f, TrafficEngine.IdleRpm + 60f);
                    standing++;
                }
                else if (speed > 3f)
                {
                    Assert.True(engine.EngineRpm > TrafficEngine.IdleRpm + 100f, $"a car at {speed:0.0} m/s turns {engine.EngineRpm:0} rpm");
                    moving++;
                }

                // Full volume up to 5 m, then falling in proportion to distance: a car at 20 m
                // counts with a quarter of its volume. The floor of 0.1 m avoids dividing by zero.
                float level = engine.Get<EngineSound>()!.Volume * MathF.Min(1f, 5f / MathF.Max(distance, 0.1f));
                // The dot product over the distance runs from -1, fully left, to +1, fully right,
                // and is weighted by power. A car at full volume 20 m to the right has level 0.25
                // and so adds 0.0625.
                side += level * level * Vector3.Dot(offset, ears.Right) / MathF.Max(distance, 0.1f);
                weight += level * level;
            }

            // Dividing by the total weight keeps the balance between -1 and +1 however many cars
            // there are; with no active engine it is zero, the middle.
            expected.Add((sound.Now, weight > 0 ? side / weight : 0));
        });

        CapturedSound capture = sound.Finish();
        var heard = new List<double>();
        var predicted = new List<double>();
        // Fifteen frames are a quarter of a second at 60 a second, the same span as 11,025 samples
        // at 44,100, so the heard and predicted values cover the same time.
        for (int i = 0; i + 15 < expected.Count; i += 15)
        {
            double left = SoundAnalysis.Rms(capture.Left.AsSpan((int)(expected[i].Time * capture.SampleRate), 11025));
            double right = SoundAnalysis.Rms(capture.Right.AsSpan((int)(expected[i].Time * capture.SampleRate), 11025));
            // Difference of the ears' power over its sum, on the same scale from -1 to +1 as the
            // prediction. With 0.2 on the right and 0.1 on the left it is 0.03 / 0.05 = 0.6.
            heard.Add(((right * right) - (left * left)) / ((right * right) + (left * left)));
            predicted.Add(expected.Skip(i).Take(15).Average(e => e.Balance));
        }

        // A correlation asks that the heard balance moves with the traffic, not that it matches in
        // size, so the simple prediction need not copy the mixer exactly.
        double correlation = SoundAnalysis.Correlation(heard, predicted);
        output.WriteLine($"{standing} standing and {moving} moving car-frames; left-right balance heard against the traffic's places: r = {correlation:0.00} over {heard.Count} windows, heard from {heard.Min():0.00} to {heard.Max():0.00}");
        Assert.True(standing > 0 && moving > 0, $"{standing} standing, {moving} moving");
        Assert.True(correlation > 0.6, $"the traffic is not heard where it is: r = {correlation:0.00}");
    }

    [Fact]
    public void From_the_cabin_the_city_outside_is_muffled_and_the_own_engine_is_close()
    {
        using var sound = new SoundRig(GameMode.Free);
        sound.Place(1, 1, East);
        sound.Engine.FindFirst<dayNightSystem>()!.m_turnAngle = 90f;
        VehicleCamera camera = sound.Engine.FindFirst<VehicleCamera>()!;
        var spans = new Dictionary<bool, (double From, double To)>();
        foreach (bool cabin in new[] { false, true })
        {
            // Presses C until the camera is in the cabin, or out of it, as wanted; no press is
            // made if it already is. The limit of ViewModeCount presses ends the loop even if the
            // wanted view never comes.
            for (int press = 0; press < VehicleCamera.ViewModeCount && (camera.ViewMode == VehicleCamera.CabinViewMode) != cabin; press++)
            {
                sound.Drive(0.1f, [Key.C]);
                // A stretch without the key lets C go, so that the next round counts as a new
                // press.
                sound.Drive(0.1f, []);
            }

            // Confirms that the view was reached, and that the listener has an enclosure in the
            // cabin and none outside, before any sound is compared.
            Assert.Equal(cabin, sound.Engine.Audio.Listener!.Enclosure is not null);
            sound.Drive(0.5f, []);
            double from = sound.Now;
            sound.Drive(8f, []);
            spans[cabin] = (from, sound.Now);
        }

        CapturedSound capture = sound.Finish();
        (double Birds, double Engine) Listen((double From, double To) span)
        {
            float[] mono = capture.Mono(span.From, span.To - span.From);
            double birds = 0;
            // Keeps the loudest of the half-overlapping windows, because calls come and go and the
            // two spans need not hold equally many.
            for (int at = 0; at + 4096 <= mono.Length; at += 2048)
            {
                birds = Math.Max(birds, SoundAnalysis.Band(SoundAnalysis.Spectrum(mono, at, 4096), capture.SampleRate, 2800, 4500));
            }

            // The idling engine's note and its first harmonics.
            double engine = SoundAnalysis.Band(SoundAnalysis.Spectrum(mono, 0, 16384), capture.SampleRate, 30, 300);
            return (SoundAnalysis.Decibels(Math.Sqrt(birds)), SoundAnalysis.Decibels(Math.Sqrt(engine)));
        }

        var outside = Listen(spans[false]);
        var inside = Listen(spans[true]);
        output.WriteLine($"birds {outside.Birds:0.0} dB outside, {inside.Birds:0.0} dB in the cabin; own engine {outside.Engine:0.0} dB outside, {inside.Engine:0.0} dB in the cabin");
        Assert.True(outside.Birds - inside.Birds > 12, "the birds are not muffled in the cabin");
        Assert.True(inside.Engine >= outside.Engine, "the own engine is fainter in the cabin than from outside");
    }
}
