/*
 * Checks that showing a video in its folder does not hold up the main loop. SlowShare blocks
 * inside ShowInFolder until the test sets an event, so the test can look at the sheet while the
 * answer is pending, compare thread ids, then release the answer and wait for its text.
 */
using Wishreel.App.Recording;
using Wishreel.Platform.Recording;
using Wishreel.Tests.Platform;

namespace Wishreel.Tests.App.Recording;

public sealed class ShareSheetTests
{
    /// <summary>A file manager that takes its time to answer, as a busy session bus does.</summary>
    private sealed class SlowShare(ManualResetEventSlim answer) : IVideoShare
    {
        public int Thread { get; private set; }

        public ShareOutcome ShowInFolder(string path)
        {
            Thread = Environment.CurrentManagedThreadId;
            // The limit lets the waiting thread end by itself if the test fails before it sets the
            // event.
            answer.Wait(TimeSpan.FromSeconds(20));
            return ShareOutcome.Ok("Shown in your file manager.");
        }

        public ShareOutcome OpenWithDefaultPlayer(string path) => ShareOutcome.Ok("");

        public ShareOutcome CopyFile(string path) => ShareOutcome.Ok("");

        public ShareOutcome CopyText(string text) => ShareOutcome.Ok("");
    }

    [Fact]
    public void Show_in_folder_asks_off_the_main_loop_and_tells_the_answer_when_it_comes()
    {
        using var temp = new TempFolder();
        var video = temp.File("recording_1.mp4");
        File.WriteAllText(video, "mp4");
        using var answer = new ManualResetEventSlim();
        var share = new SlowShare(answer);
        using var stage = new Editor.EditorStage("I", services: s => s with { Share = share });
        var app = stage.App;
        var sheet = app.Game.FindComponent<UIShare>()!;
        sheet.OpenShare(video);
        var status = sheet.txtStatus!;

        sheet.OnClickShowInFolder();
        // These frames run while the answer is still held back, so the status can only show the
        // waiting message.
        app.Host.Step(3);
        Assert.Equal(UIShare.ShowingMessage, status.Value);
        // Managed thread ids are never 0, so a non-zero value means the call has begun.
        Assert.True(SpinWait.SpinUntil(() => share.Thread != 0, TimeSpan.FromSeconds(5)));
        Assert.NotEqual(Environment.CurrentManagedThreadId, share.Thread);

        answer.Set();
        Assert.True(app.Host.RunUntilReal(() => status.Value == "Shown in your file manager.", 10));
    }
}
