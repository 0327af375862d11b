/*
 * Runs the game as a separate process and judges it from outside, by its exit code, its output and
 * the files it leaves. Three tests go through AppProcess; the one with a full disk starts a shell
 * itself, because the game's console has to be redirected to a file there. Runs are limited to two
 * minutes.
 */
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
            // The output is passed as the message, so a failed run shows what the game printed.
            Assert.True(first.ExitCode == 0, first.Output);
            Assert.True(File.Exists(Path.Combine(folder, "prefs.json")));

            File.WriteAllText(Path.Combine(folder, "prefs.json"), "{ not json");
            var second = AppProcess.Run(["--headless", "--frames", "30", "--data-dir", folder], TimeSpan.FromMinutes(2));
            Assert.True(second.ExitCode == 0, second.Output);
            // Exactly one copy set aside: the second run must notice the broken file and still
            // exit with 0.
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
            // The "sound" folder is not created here, so the game has to make it.
            string wav = Path.Combine(folder, "sound", "drive.wav");
            var run = AppProcess.Run(["--headless", "--scene", "102", "--frames", "120", "--audio-out", wav, "--data-dir", folder], TimeSpan.FromMinutes(2));
            Assert.True(run.ExitCode == 0, run.Output);

            CapturedSound capture = CapturedSound.Load(wav);
            // 120 game frames at 735 sound frames each make 88,200; a lost or doubled frame breaks
            // the equality.
            Assert.Equal(120 * 735, capture.Frames);
            // The count alone would pass for a silent file, whose RMS is 0.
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

    [SmallDiskFact]
    public void A_game_whose_console_is_a_full_disk_and_whose_data_folder_cannot_be_made_plays_to_the_end()
    {
        using SmallDisk disk = SmallDisk.Mount();
        string console = Path.Combine(disk.Path, "console.txt");
        // Created before the disk is filled, while there is still room for it.
        File.WriteAllText(console, "");
        disk.Fill();

        // A folder under a plain file can never be made, for root too.
        string dataDir = Path.Combine(console, "CityDrive");
        var info = new System.Diagnostics.ProcessStartInfo("sh") { UseShellExecute = false };
        info.ArgumentList.Add("-c");
        // After -c and the script, sh numbers the arguments from $0: host, game, data folder,
        // console file. The quotes keep paths with spaces whole, and exec puts the game in the
        // shell's place, so the wait and the exit code are the game's own.
        info.ArgumentList.Add("exec \"$0\" \"$1\" --headless --frames 60 --data-dir \"$2\" >\"$3\" 2>&1");
        info.ArgumentList.Add(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
        info.ArgumentList.Add(AppProcess.DllPath);
        info.ArgumentList.Add(dataDir);
        info.ArgumentList.Add(console);
        using var game = System.Diagnostics.Process.Start(info)!;
        // Has to come before ExitCode, which throws while the process is still running.
        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(2)), "the game did not end");
        Assert.Equal(0, game.ExitCode);
    }
}
