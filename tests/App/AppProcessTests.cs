using CityDrive.Tests.Support;

namespace CityDrive.Tests.App;

public class AppProcessTests
{
    [Fact]
    public void A_headless_run_in_a_fresh_folder_exits_cleanly_and_sets_a_corrupt_preference_file_aside()
    {
        string folder = Directory.CreateTempSubdirectory("citydrive-app-").FullName;
        try
        {
            var first = AppProcess.Run(["--headless", "--frames", "120", "--data-dir", folder], TimeSpan.FromMinutes(2));
            Assert.True(first.ExitCode == 0, first.Output);
            Assert.True(File.Exists(Path.Combine(folder, "prefs.json")));

            File.WriteAllText(Path.Combine(folder, "prefs.json"), "{ not json");
            var second = AppProcess.Run(["--headless", "--frames", "30", "--data-dir", folder], TimeSpan.FromMinutes(2));
            Assert.True(second.ExitCode == 0, second.Output);
            Assert.Single(Directory.GetFiles(folder, "prefs.json.corrupt-*"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Audio_out_writes_every_headless_frame_of_the_demo_car_idling_as_stereo_wav()
    {
        string folder = Directory.CreateTempSubdirectory("citydrive-app-").FullName;
        try
        {
            string wav = Path.Combine(folder, "sound", "drive.wav");
            var run = AppProcess.Run(["--headless", "--scene", "102", "--frames", "120", "--audio-out", wav, "--data-dir", folder], TimeSpan.FromMinutes(2));
            Assert.True(run.ExitCode == 0, run.Output);

            CapturedSound capture = CapturedSound.Load(wav);
            Assert.Equal(120 * 735, capture.Frames);
            Assert.True(SoundAnalysis.Rms(capture.Mono(start: 1.0)) > 0.02, "the idling engine is not heard");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_wrong_option_exits_with_code_2_and_the_usage()
    {
        var result = AppProcess.Run(["--frames", "none"], TimeSpan.FromMinutes(2));
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("Usage:", result.Output);
    }
}
