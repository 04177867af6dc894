using System.ComponentModel;
using System.Diagnostics;

namespace Velmora.Platform.Services;

/// <summary>A program to start: its name and each argument as given, never through a shell.</summary>
/// <param name="StandardInput">Written to the program's input, which is then closed; the launch then waits for the program to end.</param>
public sealed record ProcessRequest(string FileName, IReadOnlyList<string> Arguments, string? StandardInput = null);

public enum ProcessOutcome
{
    /// <summary>Started and left running (no input to hand over).</summary>
    Started,

    /// <summary>Took its input and ended with exit code 0.</summary>
    Succeeded,

    /// <summary>Ended with a non-zero exit code, or could not be started for another reason.</summary>
    Failed,

    /// <summary>No such program on this machine.</summary>
    NotFound,

    /// <summary>Did not end in time and was stopped.</summary>
    TimedOut,
}

/// <summary>Starts desktop helper programs (the link opener, the clipboard tools); tests substitute it.</summary>
public interface IProcessLauncher
{
    ProcessOutcome Run(ProcessRequest request);
}

/// <summary>Starts real programs with an argument list, no shell, and no output captured.</summary>
public sealed class SystemProcessLauncher : IProcessLauncher
{
    /// <summary>How long a program that takes input may run before it is stopped.</summary>
    public static readonly TimeSpan InputTimeout = TimeSpan.FromSeconds(3);

    public ProcessOutcome Run(ProcessRequest request)
    {
        var info = new ProcessStartInfo(request.FileName)
        {
            UseShellExecute = false,
            RedirectStandardInput = request.StandardInput is not null,
        };
        foreach (var a in request.Arguments)
        {
            info.ArgumentList.Add(a);
        }
        Process? process;
        try
        {
            process = Process.Start(info);
        }
        catch (Win32Exception e) when (e.NativeErrorCode == 2)
        {
            return ProcessOutcome.NotFound;
        }
        catch (Win32Exception)
        {
            return ProcessOutcome.Failed;
        }
        if (process is null)
        {
            return ProcessOutcome.Failed;
        }
        using (process)
        {
            if (request.StandardInput is null)
            {
                return ProcessOutcome.Started;
            }
            try
            {
                process.StandardInput.Write(request.StandardInput);
                process.StandardInput.Close();
            }
            catch (IOException)
            {
                // The program closed its input early; its exit code tells the rest.
            }
            // Output is not redirected: clipboard tools leave a helper running that holds
            // inherited pipes open, and waiting for their end would never return.
            if (!process.WaitForExit(InputTimeout))
            {
                try
                {
                    process.Kill();
                }
                catch (InvalidOperationException)
                {
                    // Ended after all.
                }
                return ProcessOutcome.TimedOut;
            }
            return process.ExitCode == 0 ? ProcessOutcome.Succeeded : ProcessOutcome.Failed;
        }
    }
}
