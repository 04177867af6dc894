using Velmora.Platform.Services;

namespace Velmora.Tests.Services;

/// <summary>Records what would be started and answers with a set outcome per program.</summary>
internal sealed class FakeLauncher(Func<string, ProcessOutcome>? answer = null) : IProcessLauncher
{
    public List<ProcessRequest> Requests { get; } = [];

    public ProcessOutcome Run(ProcessRequest request)
    {
        Requests.Add(request);
        return answer?.Invoke(request.FileName) ?? (request.StandardInput is null ? ProcessOutcome.Started : ProcessOutcome.Succeeded);
    }
}

/// <summary>Keeps notices in a list.</summary>
internal sealed class NoticeList : INotices
{
    public List<string> Shown { get; } = [];

    public void Show(string message) => Shown.Add(message);
}
