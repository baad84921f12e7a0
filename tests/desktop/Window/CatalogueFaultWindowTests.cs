/*
 * Runs the app against a local content server whose intercept turns away one catalogue request,
 * then drives it from outside through a script file. The script waits for the retry notice,
 * presses its retry and goes on into a category, so a passing run needs the second request to
 * bring usable data. The request counter lives in the test and is read only after the app has
 * ended.
 */
using Microsoft.AspNetCore.Http;
using Wishreel.App.Catalogue;
using Wishreel.Content.Build;
using Wishreel.Content.Server;
using Wishreel.Platform.Logging;
using Wishreel.Tests.Desktop.Support;
using Wishreel.Tests.Platform;

namespace Wishreel.Tests.Desktop.Window;

/// <summary>The real app on a content server whose catalogue fails once: the category screen says so, and its Try again works.</summary>
public sealed class CatalogueFaultWindowTests
{
    [Fact]
    public async Task A_catalogue_that_fails_is_told_on_the_category_screen_and_try_again_brings_the_categories()
    {
        DesktopApp.RequireDisplay();
        using var temp = new TempFolder();
        using var log = new Logger(temp.File("build.log"), toConsole: false);
        int refused = 0;
        await using var server = await ContentServer.StartAsync(SharedBuild.Ensure(RepoFolders.Content, log), intercept: async (ctx, next) =>
        {
            // The path is tested first, so only catalogue requests raise the counter. The first
            // makes it 1 and gets a 503 without reaching the server; the retry makes it 2 and
            // passes through.
            if (ctx.Request.Path.Value!.EndsWith("/catalogue", StringComparison.Ordinal) && Interlocked.Increment(ref refused) == 1)
            {
                ctx.Response.StatusCode = 503;
                return;
            }
            await next();
        });
        var told = temp.File("told.png");
        File.WriteAllLines(temp.File("drive.txt"),
        [
            "wait-until CanvMainMenu/Panel 120",
            "press OnClickAccept 30",
            "press OnClickStartbutton 60",
            "wait-until CanvCategory/Panel 20",
            "wait-until CanvCategory/Panel/RetryNotice 60",
            $"assert-text CanvCategory/Panel/RetryNotice/txtProblem \"{RetryNotice.CatalogueMessage}\"",
            "assert-inactive CanvError/Panel",
            "click CanvTouch/Panel/Touch",
            "wait 0.5",
            $"shot {told}",
            "press onclickRetry 10",
            "wait-until-inactive CanvCategory/Panel/RetryNotice 30",
            "press btnbdayClick 60",
            "wait-until CanvTheme/Panel 10",
            "quit",
        ]);
        var run = DesktopApp.Run(["--data-dir", temp.File("data"), "--size", "540x960", "--remote-config", server.ConfigAddress, "--drive", temp.File("drive.txt")],
            timeoutSeconds: 280);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        // Two means the refused request and the one from the retry press; a third would show the
        // app asking again without being told to.
        Assert.Equal(2, refused);
        // Of the 960 rows the top 700 are left out, so only the lowest 260 are compared.
        ReferencePictures.Match(told, "catalogue-try-again", ignore: [new Area(0, 0, 540, 700)]);
    }
}
