using Velmora.Platform.Engine;

namespace Velmora.Platform.Services;

/// <summary>
/// Opens http, https and mailto links with the system's own opener (<c>xdg-open</c> on Linux,
/// <c>open</c> on macOS, <c>explorer.exe</c> on Windows), the link handed over as one argument,
/// never through a shell (a command interpreter such as <c>cmd /c start</c> would read
/// <c>&amp;</c> in a link as a second command). Anything else (javascript:, file:,
/// relative paths, text with spaces or control characters) is refused with a log line.
/// A missing opener is logged and told to the player; it is never an error.
/// </summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    private readonly DesktopSystem system;

    /// <summary>Longest link handed over; longer ones are refused.</summary>
    public const int MaxLength = 2048;

    private readonly IProcessLauncher launcher;
    private readonly Action<string> log;
    private readonly INotices? notices;

    public DesktopLinkOpener(IProcessLauncher? launcher = null, Action<string>? log = null, INotices? notices = null, DesktopSystem? system = null)
    {
        this.system = system ?? DesktopSystems.Current;
        this.launcher = launcher ?? new SystemProcessLauncher();
        this.log = log ?? (_ => { });
        this.notices = notices;
    }

    public bool Open(string link)
    {
        if (!TryAccept(link, out var uri))
        {
            log($"link refused (only http, https and mailto links are opened): {Printable(link)}");
            return false;
        }
        var request = Request(system, uri);
        string opener = request.FileName;
        var outcome = launcher.Run(request);
        switch (outcome)
        {
            case ProcessOutcome.Started or ProcessOutcome.Succeeded:
                return true;
            case ProcessOutcome.NotFound:
                log($"cannot open {uri}: {opener} is not installed");
                notices?.Show($"Cannot open the link: {opener} is not installed. The link is {uri}");
                return false;
            default:
                log($"cannot open {uri}: {opener} failed");
                notices?.Show($"Cannot open the link {uri}");
                return false;
        }
    }

    /// <summary>The system's opener for an accepted link.</summary>
    public static ProcessRequest Request(DesktopSystem system, string acceptedLink) => system switch
    {
        // Explorer reads commas on its command line as separators of its own switches.
        DesktopSystem.Windows => new ProcessRequest("explorer.exe", [acceptedLink.Replace(",", "%2C", StringComparison.Ordinal)]),
        DesktopSystem.MacOS => new ProcessRequest("open", [acceptedLink]),
        _ => new ProcessRequest("xdg-open", [acceptedLink]),
    };

    /// <summary>True for an absolute http or https link with a host, or a mailto link with an address; gives the link to hand over.</summary>
    public static bool TryAccept(string? link, out string accepted)
    {
        accepted = "";
        if (string.IsNullOrEmpty(link) || link.Length > MaxLength)
        {
            return false;
        }
        foreach (char c in link)
        {
            // A real link has these percent-encoded; raw ones only ever mean trouble.
            if (char.IsWhiteSpace(c) || char.IsControl(c))
            {
                return false;
            }
        }
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri))
        {
            return false;
        }
        bool ok = uri.Scheme switch
        {
            // "http:host" without the slashes is accepted by the parser but is no web link.
            "http" or "https" => uri.Host.Length > 0 && link.AsSpan(uri.Scheme.Length + 1).StartsWith("//"),
            "mailto" => uri.Host.Length > 0,
            _ => false,
        };
        if (!ok)
        {
            return false;
        }
        accepted = uri.AbsoluteUri;
        return true;
    }

    private static string Printable(string? link)
    {
        if (link is null)
        {
            return "(none)";
        }
        var s = new string([.. link.Take(200).Select(c => char.IsControl(c) ? '?' : c)]);
        return link.Length > 200 ? s + "…" : s;
    }
}
