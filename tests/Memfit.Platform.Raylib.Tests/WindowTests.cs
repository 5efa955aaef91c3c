/*
 * Starts the game as a child process with chosen environment variables and switches, then checks
 * its exit status, its two output streams and the files it leaves or spares. RunGame sets the
 * display and data folder variables for the refusal tests; tests that need other settings call
 * ChildProcess.Game themselves. The screenshot rule is checked in process instead, by giving
 * GameWindow.RunFrames callbacks that record each step as a character. Tests that make temporary
 * files or folders delete them in a finally block, so a failed assertion leaves nothing behind.
 */
namespace Memfit.Platform.Raylib.Tests;

public class WindowTests
{
    /// <summary>
    /// The rows cover no display at all, an X display that cannot be opened, and a Wayland display
    /// alone. The last is refused too, because the game asks for DISPLAY even where WAYLAND_DISPLAY
    /// is set.
    /// </summary>
    [Theory]
    [InlineData(null, null, "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData("memfit-no-such-display:0", null, "the X display 'memfit-no-such-display:0' cannot be opened")]
    [InlineData(null, "wayland-0", "DISPLAY is not set")]
    public void Without_a_display_that_answers_the_game_exits_with_a_message_before_it_touches_the_data_folder(
        string? display, string? wayland, string why)
    {
        var data = Directory.CreateTempSubdirectory("memfit-nodisplay-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(data, "settings.json"), "{ damaged");
            var (status, output, error) = RunGame(display, null, ["--data-dir", data], wayland);
            Assert.Equal(2, status);
            Assert.Equal("", output);
            Assert.StartsWith("memfit: needs a display to open its window (", error, StringComparison.Ordinal);
            Assert.Contains(why, error, StringComparison.Ordinal);

            // A damaged settings file is set aside only by a game that runs.
            Assert.Equal(["settings.json"], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
            Assert.Equal("{ damaged", File.ReadAllText(Path.Combine(data, "settings.json")));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_bad_count_of_frames_is_refused_by_the_game_with_one_line_and_status_2()
    {
        // No display is given either, and that refusal also ends with status 2. Only the message
        // shows that the switches are checked before the display.
        var (status, output, error) = RunGame(display: null, null, ["--frames", "abc"]);
        Assert.Equal((2, "", "memfit: --frames needs a whole number from 1 to 2147483647, not 'abc'" + Environment.NewLine), (status, output, error));
    }

    [WindowFact]
    public void A_data_folder_that_is_a_file_is_refused_before_any_window_opens()
    {
        // GetTempFileName creates the file, so the path exists and is not a folder. It goes in
        // through MEMFIT_DATA_DIR and not --data-dir, which is why the expected message names the
        // variable.
        var file = Path.GetTempFileName();
        try
        {
            // A game that got past the refusal would show a frame and end with status 0.
            var (status, _, error) = RunGame(Environment.GetEnvironmentVariable("DISPLAY"), file, ["--frames", "1", "--no-audio"]);
            Assert.Equal((2, $"memfit: MEMFIT_DATA_DIR: {file} is a file, not a folder" + Environment.NewLine), (status, error));
        }
        finally
        {
            File.Delete(file);
        }
    }

    public static TheoryData<string[], string> WithoutSound => new()
    {
        // switches, everything the game writes on its error output
        { [], GameWindow.NoSoundDevice + Environment.NewLine },
        { ["--no-audio"], "" },
    };

    [WindowTheory]
    [MemberData(nameof(WithoutSound))]
    public void Without_a_sound_device_the_game_says_so_in_one_line_of_its_own_and_plays_on(string[] switches, string errors)
    {
        var folder = Directory.CreateTempSubdirectory("memfit-nosound-").FullName;
        try
        {
            // An ALSA that knows no device at all, and no sound server to reach.
            var config = Path.Combine(folder, "alsa.conf");
            File.WriteAllText(config, "");
            using var game = ChildProcess.Game(
                ["--frames", "2", "--data-dir", Path.Combine(folder, "data"), .. switches],
                new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = config, ["PULSE_SERVER"] = "unix:" + Path.Combine(folder, "no-server") });
            // The whole error output is compared, so a stray line from an audio library fails the
            // test just as a missing line of the game's own does.
            Assert.Equal((0, "", errors), game.Finish());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    public static TheoryData<int?, int, string> ScreenshotFrames => new()
    {
        // frames asked for, frames until the game ends, the steps as the loop makes them
        { 3, 100, "--S" },
        { 1, 100, "S" },
        { null, 4, "----S" },
        { 10, 2, "--S" },
        { 5, 5, "----S" },
    };

    [Theory]
    [MemberData(nameof(ScreenshotFrames))]
    public void The_screenshot_is_the_nth_frame_or_else_the_frame_after_the_game_ends(int? frames, int endsAfter, string steps)
    {
        // The length of this text is the frame count: the end condition reads it and each step
        // adds one character. With no frame limit and an end after 4, four plain steps make the
        // condition true and a fifth takes the shot, "----S". With both at 5 the fifth frame is
        // itself the shot, and no other follows.
        var made = new System.Text.StringBuilder();
        GameWindow.RunFrames(new GameOptions { Frames = frames, Screenshot = "shot.png" }, () => made.Length >= endsAfter, shot => made.Append(shot is null ? '-' : 'S'));
        Assert.Equal(steps, made.ToString());

        // Without a screenshot no extra frame is made and the loop stops at the nearer limit: 10
        // frames asked for and an end after 2 give "--".
        made.Clear();
        GameWindow.RunFrames(new GameOptions { Frames = frames }, () => made.Length >= endsAfter, shot => made.Append(shot is null ? '-' : 'S'));
        Assert.Equal(new string('-', Math.Min(frames ?? endsAfter, endsAfter)), made.ToString());
    }

    /// <summary>
    /// Runs the game to its end and returns what Finish reports. A null display or wayland stands
    /// for a variable that is not set, which the first row of the display test depends on.
    /// </summary>
    private static (int Status, string Output, string Error) RunGame(string? display, string? dataDir, string[] args, string? wayland = null)
    {
        using var game = ChildProcess.Game(args, new Dictionary<string, string?>
        {
            ["DISPLAY"] = display,
            ["WAYLAND_DISPLAY"] = wayland,
            ["MEMFIT_DATA_DIR"] = dataDir,
        });
        return game.Finish();
    }

    [WindowFact]
    public void GameRunsItsFramesAndItsLastFrameShowsSomething()
    {
        // A folder of its own: the player's real data folder is never a test's.
        var data = Directory.CreateTempSubdirectory("memfit-game-").FullName;
        var shot = Path.Combine(data, "last.png");
        try
        {
            // Frame 30 is both the last frame and the one written to the file. The shot lies
            // inside the data folder, so deleting that folder removes it too.
            using var game = ChildProcess.Game(["--frames", "30", "--screenshot", shot, "--no-audio", "--data-dir", data]);
            var (status, _, errors) = game.Finish();
            Assert.True(status == 0, $"exit code {status}: {errors}");

            // The image's pixels are in native memory that the garbage collector does not free,
            // hence the unload in the finally block.
            var image = Raylib_cs.Raylib.LoadImage(shot);
            try
            {
                Assert.Equal((RaylibPlatform.DefaultWidth, RaylibPlatform.DefaultHeight), (image.Width, image.Height));
                var colours = new HashSet<int>();
                // Looking at every eighth pixel both ways reads one in 64, enough to tell a
                // picture from a blank frame.
                for (var y = 0; y < image.Height; y += 8)
                {
                    for (var x = 0; x < image.Width; x += 8)
                    {
                        var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                        // Packs red, green and blue into one integer so that the set counts
                        // distinct colours; alpha is left out. The channels 1, 2, 3 become 1 + 512
                        // + 196608 = 197121.
                        colours.Add(c.R | (c.G << 8) | (c.B << 16));
                    }
                }

                Assert.True(colours.Count >= 2, $"the last frame has {colours.Count} colour");
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
