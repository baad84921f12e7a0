using Wishreel.Tests.Desktop.Support;
using System.Diagnostics;
using Wishreel.Desktop.Social;
using Wishreel.Tests.Platform;

namespace Wishreel.Tests.Desktop.Social;

/// <summary>
/// The device login in the real window against the stand-in network the app starts itself
/// (--fake-social), with a real secret service on a private bus: the card shows the code and a QR
/// code that a phone would scan, the scanned page approves, and the login lands in the secret
/// service and nowhere in the data folder or the logs.
/// </summary>
[Collection("window")]
public sealed class LoginWindowTests
{
    private const string Row = "CanvSetting/Panel/Account";

    [Fact]
    public async Task The_qr_code_on_the_login_card_approves_the_login_which_is_kept_in_the_secret_service()
    {
        DesktopApp.RequireDisplay();
        using var temp = new TempFolder();
        using var keyring = new PrivateKeyring();
        // A browser that opens nothing: the test plays the phone that scans the code.
        var bin = Directory.CreateDirectory(temp.File("bin")).FullName;
        File.WriteAllText(Path.Combine(bin, "xdg-open"), "#!/bin/sh\nexit 0\n");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(Path.Combine(bin, "xdg-open"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var shot = temp.File("login.png");
        File.WriteAllLines(temp.File("drive.txt"),
        [
            "wait-until CanvMainMenu/Panel 120",
            "press OnClickAccept 30",
            "press OnclickSetting 60",
            "wait-until CanvSetting/Panel 5",
            "press FBlogin 10",
            "wait-until CanvLogin/Panel 20",
            "wait 1",
            $"shot {shot}",
            "wait-until-inactive CanvLogin/Panel 60",
            "wait 1",
            $"assert-text {Row}/txtStatus \"FB is logged in\"",
            $"assert-text {Row}/txtName \"Anna\"",
            $"shot {temp.File("logged-in.png")}",
            "quit",
        ]);
        var data = temp.File("data");
        var app = Task.Run(() => DesktopApp.Run(["--data-dir", data, "--fake-social", "--drive", temp.File("drive.txt")], start =>
        {
            start.Environment["WISHREEL_CONTENT_SOURCES"] = RepoFolders.Content;
            start.Environment["DBUS_SESSION_BUS_ADDRESS"] = keyring.Address;
            start.Environment["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH");
        }, timeoutSeconds: 280));

        var scanned = await ScanWhenShown(shot, app);
        Assert.Matches(@"^http://127\.0\.0\.1:\d+/social/device\?user_code=[0-9A-F]{4}-[0-9A-F]{4}$", scanned);
        using (var phone = new HttpClient())
            (await phone.GetAsync(scanned)).EnsureSuccessStatusCode();

        var run = await app;
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        using var secrets = new SecretServiceTokenStore(data, keyring.Address);
        var token = (await secrets.LoadAsync(CancellationToken.None))?.AccessToken;
        Assert.False(string.IsNullOrEmpty(token), "no login in the secret service");
        Assert.DoesNotContain(token!, run.Stdout + run.Stderr, StringComparison.Ordinal);
        Assert.DoesNotContain(Directory.GetFiles(data, "*", SearchOption.AllDirectories), f => File.ReadAllText(f).Contains(token!, StringComparison.Ordinal));

        // The code (on the card and in the row behind it), the address's port and the countdown's
        // seconds differ every run, and so does the QR code.
        ReferencePictures.Match(shot, "login-card",
            ignore: [new Area(170, 300, 200, 206), new Area(60, 512, 420, 96), new Area(60, 620, 420, 24), new Area(110, 136, 260, 36)]);
    }

    /// <summary>Waits for the card's picture, then reads its QR code as a phone would.</summary>
    private static async Task<string> ScanWhenShown(string shot, Task app)
    {
        var until = DateTime.UtcNow.AddSeconds(240);
        while (!File.Exists(shot))
        {
            if (app.IsCompleted)
                Assert.Fail($"the app ended before the login card was shown: {(app as Task<DesktopApp.Result>)?.Result.Stdout}");
            Assert.True(DateTime.UtcNow < until, "the login card was not shown");
            await Task.Delay(200);
        }
        await Task.Delay(500);
        var zbar = new ProcessStartInfo("zbarimg") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--quiet", "--raw", "-Sdisable", "-Sqrcode.enable", shot })
            zbar.ArgumentList.Add(a);
        using var p = Process.Start(zbar)!;
        var text = await p.StandardOutput.ReadToEndAsync();
        await p.WaitForExitAsync();
        Assert.True(p.ExitCode == 0, $"zbarimg found no code in {shot}: {await p.StandardError.ReadToEndAsync()}");
        return text.Trim();
    }
}
