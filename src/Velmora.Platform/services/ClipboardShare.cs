namespace Velmora.Platform.Services;

/// <summary>
/// Sharing on the desktop: "subject\ntext" goes to the clipboard of the game's own window where
/// there is one (raylib's, which every system has), else through the first clipboard tool that
/// works (<c>wl-copy</c> under Wayland, else <c>xclip</c>, else <c>xsel</c>), the text given on
/// the tool's input, never through a shell. The player gets a notice either way; a
/// missing tool or display is a log line, never an error.
/// </summary>
public sealed class ClipboardShare : IShareService
{
    private readonly IProcessLauncher launcher;
    private readonly Action<string> log;
    private readonly INotices? notices;
    private readonly Func<string, string?> environment;
    private readonly Func<string, bool>? windowClipboard;

    /// <param name="windowClipboard">Puts text on the window's clipboard; false when there is no window.</param>
    public ClipboardShare(IProcessLauncher? launcher = null, Action<string>? log = null, INotices? notices = null, Func<string, string?>? environment = null, Func<string, bool>? windowClipboard = null)
    {
        this.windowClipboard = windowClipboard;
        this.launcher = launcher ?? new SystemProcessLauncher();
        this.log = log ?? (_ => { });
        this.notices = notices;
        this.environment = environment ?? Environment.GetEnvironmentVariable;
    }

    /// <summary>The clipboard tools to try, in order, for the current display.</summary>
    public IReadOnlyList<ProcessRequest> Candidates(string content)
    {
        var list = new List<ProcessRequest>();
        if (!string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")))
        {
            list.Add(new ProcessRequest("wl-copy", [], content));
        }
        if (!string.IsNullOrEmpty(environment("DISPLAY")))
        {
            list.Add(new ProcessRequest("xclip", ["-selection", "clipboard", "-in"], content));
            list.Add(new ProcessRequest("xsel", ["--clipboard", "--input"], content));
        }
        return list;
    }

    public void Share(string subject, string text)
    {
        var content = subject + "\n" + text;
        if (windowClipboard?.Invoke(content) == true)
        {
            notices?.Show($"Copied to the clipboard: {subject}");
            return;
        }
        var candidates = Candidates(content);
        if (candidates.Count == 0)
        {
            log("share: no display, nothing was copied to the clipboard");
            notices?.Show("Cannot copy to the clipboard: no display");
            return;
        }
        var tried = new List<string>();
        foreach (var request in candidates)
        {
            var outcome = launcher.Run(request);
            if (outcome is ProcessOutcome.Succeeded or ProcessOutcome.Started)
            {
                notices?.Show($"Copied to the clipboard: {subject}");
                return;
            }
            tried.Add(outcome == ProcessOutcome.NotFound ? request.FileName + " (not installed)" : request.FileName + " (failed)");
        }
        log("share: nothing was copied to the clipboard; tried " + string.Join(", ", tried));
        notices?.Show("Cannot copy to the clipboard: install xclip or xsel");
    }
}
