/*
 * Drives the movie player in a real window through playing, seeking, pausing, closing and two
 * kinds of unplayable input. Record first makes a genuine video with the recording stage, and the
 * player then opens that file using the stage's audio and log. Nothing advances by itself: Frames
 * calls Update and Draw in turn with a short sleep, and Keys builds the input for a single key
 * press. As playback follows real time, the checks on positions allow for the time that has
 * passed.
 */
using PColor = Wishreel.Platform.Rendering.Color;
using Raylib_cs;
using Wishreel.Desktop.Player;
using Wishreel.Desktop.Recording;
using Wishreel.Platform.Input;
using Wishreel.Platform.Recording;
using Wishreel.Tests.Desktop.Recording;

namespace Wishreel.Tests.Desktop.Player;

[Collection("window")]
public sealed class MoviePlayerTests
{
    [Fact]
    public void Plays_seeks_and_closes_with_escape()
    {
        using var stage = new RecordingStage(960, 540);
        // At the recorder's 50 frames a second, 150 frames make the 3.0 seconds expected of
        // Duration below.
        var path = Record(stage, frames: 150);
        // Declared after the stage so that it is disposed first, while the window and audio it
        // uses still exist.
        using var player = new MoviePlayer(new FfmpegTools(), stage.Game.Audio, stage.Log);

        player.Play(path, PColor.Black, MovieControlMode.Full, MovieScalingMode.AspectFit);
        Assert.True(player.IsOpen);
        Assert.Null(player.Error);
        Assert.Equal(3.0, player.Duration, 0.1);
        // Twenty passes with a 20 ms sleep give the player at least 0.4 s of real time to get
        // going.
        Frames(player, 20);
        Assert.True(player.IsPlaying);
        Assert.True(player.ShownFrameTime >= 0);
        Shot("player-playing.png");

        // Started before the seek, so the measured time also covers the seek itself and the upper
        // bounds below stay wide enough on a slow machine.
        var sinceSeek = System.Diagnostics.Stopwatch.StartNew();
        player.Seek(2.0);
        Frames(player, 3);
        // Playing goes on in real time after the seek, however slowly the frames come.
        double played = sinceSeek.Elapsed.TotalSeconds;
        Assert.InRange(player.ShownFrameTime, 1.95, 2.3 + played);
        Assert.InRange(player.Position, 1.95, 2.1 + played);

        player.Update(Keys(Key.Space), 960, 540);
        Assert.False(player.IsPlaying);
        double paused = player.Position;
        // These passes take at least 0.1 s, so a player that was still running would move well
        // beyond the three decimals compared below.
        Frames(player, 5);
        Assert.Equal(paused, player.Position, 3);
        Shot("player-paused.png");

        player.Update(Keys(Key.Escape), 960, 540);
        Assert.False(player.IsOpen);
    }

    [Fact]
    public void A_file_that_cannot_be_decoded_says_so_and_escape_still_leaves()
    {
        using var stage = new RecordingStage(540, 960);
        var broken = Path.Combine(stage.DataFolder, "broken.mp4");
        File.WriteAllText(broken, "this is not a video");
        using var player = new MoviePlayer(new FfmpegTools(), stage.Game.Audio, stage.Log);

        player.Play(broken, PColor.Black, MovieControlMode.Full, MovieScalingMode.AspectFit);
        // A failed Play doesn't throw: the player stays open showing its message, and needs Escape
        // to close like a working one.
        Assert.True(player.IsOpen);
        Assert.StartsWith("This video cannot be played", player.Error);
        Frames(player, 2, 540, 960);
        Shot("player-error.png");
        player.Update(Keys(Key.Escape), 540, 960);
        Assert.False(player.IsOpen);

        // The same player is used again after closing, so the new message must replace the one
        // from the broken file.
        player.Play("", PColor.Black, MovieControlMode.Full, MovieScalingMode.AspectFit);
        Assert.Equal("There is no video to play yet.", player.Error);
    }

    private static string Record(RecordingStage stage, int frames)
    {
        var (recorder, camera, audio) = stage.Start(360, 640, _ => { });
        for (int i = 0; i < frames; i++)
            stage.Frame();
        audio.Dispose();
        camera.Dispose();
        recorder.Dispose();
        // Blocks until the file is finished and returns its path; if the recording failed,
        // GetResult rethrows the reason here and not later in the player.
        return recorder.Completion.GetAwaiter().GetResult();
    }

    private static void Frames(MoviePlayer player, int count, int w = 960, int h = 540)
    {
        for (int i = 0; i < count; i++)
        {
            player.Update(new FrameInput(), w, h);
            Raylib.BeginDrawing();
            player.Draw(w, h);
            Raylib.EndDrawing();
            Thread.Sleep(20);
        }
    }

    private static FrameInput Keys(Key key)
    {
        // A new input for each call keeps the press to one Update; the empty inputs from Frames
        // then count as the key being up.
        var input = new FrameInput();
        input.KeysDown.Add(key);
        return input;
    }

    /// <summary>Keeps a picture of the player when WISHREEL_SHOTS names a folder, for looking at by eye.</summary>
    private static void Shot(string name)
    {
        var folder = Environment.GetEnvironmentVariable("WISHREEL_SHOTS");
        if (string.IsNullOrEmpty(folder))
            return;
        Directory.CreateDirectory(folder);
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, Path.Combine(folder, name));
        Raylib.UnloadImage(image);
    }
}
