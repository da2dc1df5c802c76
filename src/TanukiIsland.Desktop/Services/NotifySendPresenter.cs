using System.ComponentModel;
using System.Diagnostics;
using TanukiIsland.Engine;
using TanukiIsland.Game;

namespace TanukiIsland.Desktop.Services;

/// <summary>
/// Shows the game's local notices through the desktop's notification service with notify-send.
/// The program is started with an argument list, never through a shell, so a notice's text can
/// never become a command. When notify-send is missing, that is said once and notices are skipped.
/// </summary>
public sealed class NotifySendPresenter : INoticePresenter
{
    public const string ProgramName = "notify-send";
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(10);
    private bool _missing;

    /// <summary>The arguments for one notice: the app's name, its urgency, the title and the text.</summary>
    public static IReadOnlyList<string> Arguments(LocalNotice notice, NoticeChannel? channel)
    {
        var args = new List<string>
        {
            "--app-name=" + (channel?.name is { Length: > 0 } n ? n : GameManager.NOTICE_CHANNEL_NAME),
            "--urgency=" + (channel?.importanceHigh == true ? "normal" : "low"),
            // Everything after "--" is text, even a title that starts with a dash.
            "--",
            notice.title,
            notice.text,
        };
        return args;
    }

    public void Show(LocalNotice notice, NoticeChannel? channel)
    {
        if (_missing) return;
        var psi = new ProcessStartInfo(ProgramName)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (var a in Arguments(notice, channel)) psi.ArgumentList.Add(a);
        Window.ComposeTable.CleanFor(psi);
        Process? p;
        try { p = Process.Start(psi); }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or FileNotFoundException)
        {
            _missing = true;
            Log.Warn("notify-send was not found: the game's notices are not shown on this desktop (install libnotify-bin)");
            return;
        }
        if (p == null) return;
        // Reaped in the background; a notification service that does not answer does not hold the game.
        _ = Task.Run(async () =>
        {
            using (p)
            {
                var outTask = p.StandardOutput.ReadToEndAsync();
                var errTask = p.StandardError.ReadToEndAsync();
                using var cts = new CancellationTokenSource(RunLimit);
                try { await p.WaitForExitAsync(cts.Token).ConfigureAwait(false); }
                catch (OperationCanceledException)
                {
                    try { p.Kill(); } catch (InvalidOperationException) { }
                    return;
                }
                await Task.WhenAll(outTask, errTask).ConfigureAwait(false);
                if (p.ExitCode != 0) Log.Info($"notify-send ended with {p.ExitCode}: the notification service may not be running");
            }
        });
    }
}

/// <summary>The desktop's services for the game, installed once when the window opens.</summary>
public static class DesktopServices
{
    public static void Install()
    {
        if (!OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS()) LocalNoticeCenter.Presenter = new NotifySendPresenter();
    }
}
