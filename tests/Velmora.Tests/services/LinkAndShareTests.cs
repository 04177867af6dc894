/*
 * Tests the two ways the game hands something to the desktop: opening a link and putting shared
 * text on the clipboard. Both go through a `FakeLauncher`, which records each request and answers
 * with a chosen outcome, so no program is started. Links are checked and normalised before an
 * opener gets them. Sharing tries the window's clipboard first, then the command-line tools that
 * the environment variables point to, and stops at the first that works.
 */
using Velmora.Platform.Engine;
using Velmora.Platform.Services;

namespace Velmora.Tests.Services;

public class LinkAndShareTests
{
    [Theory]
    [InlineData("https://example.com/velmora", "https://example.com/velmora")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("HTTPS://Example.COM/Path?q=1&r=2#top", "https://example.com/Path?q=1&r=2#top")]
    [InlineData("mailto:team@example.com?subject=Velmora", "mailto:team@example.com?subject=Velmora")]
    public void Web_and_mail_links_are_opened_as_one_argument(string link, string handedOver)
    {
        // Without an answer function the fake returns Started for a request with no standard
        // input, and the opener must count that as success.
        var launcher = new FakeLauncher();
        var log = new List<string>();
        Assert.True(new DesktopLinkOpener(launcher, log.Add).Open(link));
        var request = Assert.Single(launcher.Requests);
        Assert.Equal("xdg-open", request.FileName);
        // The link is handed over in its parsed form: scheme and host in lower case, a slash added
        // after a bare host, the case of path and query kept.
        Assert.Equal([handedOver], request.Arguments);
        Assert.Null(request.StandardInput);
        Assert.Empty(log);
    }

    // Each system's own opener, the link still one argument; no command interpreter, which would
    // run what follows an & in a link.
    [Theory]
    [InlineData(DesktopSystem.Linux, "https://example.com/a?b=1&c=2,3", "xdg-open", "https://example.com/a?b=1&c=2,3")]
    [InlineData(DesktopSystem.MacOS, "https://example.com/a?b=1&c=2,3", "open", "https://example.com/a?b=1&c=2,3")]
    [InlineData(DesktopSystem.Windows, "https://example.com/a?b=1&c=2,3", "explorer.exe", "https://example.com/a?b=1&c=2%2C3")]
    [InlineData(DesktopSystem.Windows, "mailto:team@example.com", "explorer.exe", "mailto:team@example.com")]
    public void Each_system_opens_links_with_its_own_opener(DesktopSystem system, string link, string opener, string handedOver)
    {
        var launcher = new FakeLauncher();
        Assert.True(new DesktopLinkOpener(launcher, system: system).Open(link));
        var request = Assert.Single(launcher.Requests);
        Assert.Equal(opener, request.FileName);
        // The comma becomes %2C on Windows only, because explorer.exe reads a comma as a separator
        // between its own arguments.
        Assert.Equal([handedOver], request.Arguments);
    }

    [Fact]
    public void A_missing_opener_is_named_by_the_system_s_own_name()
    {
        var log = new List<string>();
        new DesktopLinkOpener(new FakeLauncher(_ => ProcessOutcome.NotFound), log.Add, system: DesktopSystem.MacOS).Open("https://example.com/");
        Assert.Contains("open is not installed", Assert.Single(log));
    }

    [Fact]
    public void Sharing_uses_the_window_s_clipboard_when_there_is_one_on_any_system()
    {
        var launcher = new FakeLauncher();
        var notices = new NoticeList();
        var copied = new List<string>();
        // Returning true means the window took the text, so no tool may be started afterwards.
        new ClipboardShare(launcher, null, notices, Env(), windowClipboard: t =>
        {
            copied.Add(t);
            return true;
        }).Share("Velmora", "Race me!");

        Assert.Equal(["Velmora\nRace me!"], copied);
        Assert.Empty(launcher.Requests);
        Assert.Equal(["Copied to the clipboard: Velmora"], notices.Shown);
    }

    [Fact]
    public void Without_a_window_sharing_falls_back_to_the_clipboard_tools()
    {
        var launcher = new FakeLauncher();
        // A window clipboard that answers false sends the share on to the tools, and DISPLAY alone
        // selects the X11 ones, xclip first.
        new ClipboardShare(launcher, null, null, Env(("DISPLAY", ":0")), windowClipboard: _ => false).Share("s", "t");
        Assert.Equal("xclip", Assert.Single(launcher.Requests).FileName);
    }

    /// <summary>
    /// Refusal covers other schemes, file paths, spaces and line breaks, a web link without its
    /// slashes, a mail link without an address and text that looks like an option.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("../saves/prefs.json")]
    [InlineData("prefs.json")]
    [InlineData("http://x; rm -rf /")]
    [InlineData("https://example.com/$(reboot)\nsecond")]
    [InlineData("https://example.com/a b")]
    [InlineData("http:example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("mailto:")]
    [InlineData("--help")]
    [InlineData("")]
    [InlineData(" ")]
    public void Anything_else_is_refused_with_a_log_line_and_nothing_started(string link)
    {
        var launcher = new FakeLauncher();
        var log = new List<string>();
        Assert.False(new DesktopLinkOpener(launcher, log.Add).Open(link));
        Assert.Empty(launcher.Requests);
        var line = Assert.Single(log);
        Assert.StartsWith("link refused", line);
        // One of the links holds a line break, which must not split the log entry in two.
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void A_missing_opener_is_a_log_line_and_a_notice_not_an_error()
    {
        var launcher = new FakeLauncher(_ => ProcessOutcome.NotFound);
        var log = new List<string>();
        var notices = new NoticeList();
        Assert.False(new DesktopLinkOpener(launcher, log.Add, notices).Open("https://example.com/"));
        Assert.Contains("xdg-open is not installed", Assert.Single(log));
        // The notice carries the link itself, so the player can still open it by hand.
        Assert.Contains("https://example.com/", Assert.Single(notices.Shown));
    }

    /// <summary>
    /// For a name not in the list `FirstOrDefault` gives a default tuple whose Value is null, just
    /// as an unset environment variable reads.
    /// </summary>
    private static Func<string, string?> Env(params (string Key, string Value)[] vars) =>
        k => vars.FirstOrDefault(v => v.Key == k).Value;

    [Fact]
    public void Sharing_puts_subject_and_text_on_the_clipboard_through_the_first_tool_that_works()
    {
        // xclip is reported missing and everything else succeeds, which forces exactly one step
        // down the list, to xsel.
        var launcher = new FakeLauncher(name => name == "xclip" ? ProcessOutcome.NotFound : ProcessOutcome.Succeeded);
        var notices = new NoticeList();
        var log = new List<string>();
        new ClipboardShare(launcher, log.Add, notices, Env(("DISPLAY", ":0"))).Share("Velmora", "Race me! https://example.com/velmora");

        Assert.Equal(["xclip", "xsel"], launcher.Requests.Select(r => r.FileName));
        Assert.Equal(["-selection", "clipboard", "-in"], launcher.Requests[0].Arguments);
        Assert.Equal(["--clipboard", "--input"], launcher.Requests[1].Arguments);
        // The text travels on standard input and not as an argument, and the second tool gets the
        // same text as the first.
        Assert.All(launcher.Requests, r => Assert.Equal("Velmora\nRace me! https://example.com/velmora", r.StandardInput));
        Assert.Equal(["Copied to the clipboard: Velmora"], notices.Shown);
        // A tool that is missing is not worth a log line when a later one does the job.
        Assert.Empty(log);
    }

    [Fact]
    public void Wayland_uses_wl_copy_first()
    {
        var launcher = new FakeLauncher();
        // Both variables are set, as in a Wayland session that also runs X programs, so the order
        // of preference decides.
        new ClipboardShare(launcher, null, null, Env(("WAYLAND_DISPLAY", "wayland-0"), ("DISPLAY", ":0"))).Share("s", "t");
        Assert.Equal("wl-copy", Assert.Single(launcher.Requests).FileName);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_display_or_a_tool_nothing_crashes_and_the_player_is_told(bool display)
    {
        var launcher = new FakeLauncher(_ => ProcessOutcome.NotFound);
        var notices = new NoticeList();
        var log = new List<string>();
        var env = display ? Env(("DISPLAY", ":0")) : Env();
        new ClipboardShare(launcher, log.Add, notices, env).Share("Velmora", "text");

        // With a display both xclip and xsel are tried; without one no tool is started. Either way
        // the failure ends in one log line and one notice.
        Assert.Equal(display ? 2 : 0, launcher.Requests.Count);
        Assert.StartsWith("share: ", Assert.Single(log));
        Assert.StartsWith("Cannot copy to the clipboard", Assert.Single(notices.Shown));
    }
}
