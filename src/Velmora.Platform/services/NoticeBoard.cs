using System.Diagnostics;

namespace Velmora.Platform.Services;

/// <summary>One on-screen notice: the message and when it was shown, in seconds of <see cref="NoticeBoard.Now"/>.</summary>
public readonly record struct Notice(string Message, double Time);

/// <summary>
/// The most recent on-screen notices (a link refused, a message copied, saved data recovered),
/// oldest first, at most <see cref="Capacity"/>. The window draws those younger than a few
/// seconds of <see cref="Now"/>; <see cref="Version"/> changes with every new notice so a label
/// is rebuilt only then. Main thread only.
/// </summary>
public sealed class NoticeBoard : INotices
{
    public const int Capacity = 8;

    private readonly List<Notice> recent = new(Capacity);
    private readonly Func<double> clock;

    /// <param name="clock">Seconds on a steady clock; by default real seconds since the board was made.</param>
    public NoticeBoard(Func<double>? clock = null)
    {
        if (clock is null)
        {
            var watch = Stopwatch.StartNew();
            clock = () => watch.Elapsed.TotalSeconds;
        }
        this.clock = clock;
    }

    public IReadOnlyList<Notice> Recent => recent;

    public int Version { get; private set; }

    public double Now => clock();

    /// <summary>The newest notice shown less than <paramref name="seconds"/> ago, or null.</summary>
    public Notice? Latest(double seconds) =>
        recent.Count > 0 && Now - recent[^1].Time < seconds ? recent[^1] : null;

    public void Show(string message)
    {
        if (recent.Count == Capacity)
        {
            recent.RemoveAt(0);
        }
        recent.Add(new Notice(message.ReplaceLineEndings(" "), clock()));
        Version++;
    }
}
