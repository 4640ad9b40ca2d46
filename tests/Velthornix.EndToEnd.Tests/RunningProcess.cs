using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Velthornix.EndToEnd.Tests;

/// <summary>
/// One of the built executables, started to keep running: its output lines are collected as they come, a test waits
/// for a line, sends a signal, and waits (bounded) for the exit. Killed with its children when disposed early.
/// </summary>
internal sealed class RunningProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = [];
    private readonly List<(Func<string, bool> Match, TaskCompletionSource<string> Found)> _waiters = [];
    private readonly TaskCompletionSource _outputClosed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _openStreams = 2;

    private RunningProcess(Process process) => _process = process;

    /// <summary>The process id.</summary>
    public int Id => _process.Id;

    /// <summary>Every line of standard output so far.</summary>
    public List<string> Output { get; } = [];

    /// <summary>Every line of standard error so far.</summary>
    public List<string> Errors { get; } = [];

    /// <summary>
    /// Starts <paramref name="dll"/> (beside these tests) under dotnet; with <paramref name="needsDisplay"/>, on the
    /// test run's display (<see cref="TestDisplay"/>).
    /// </summary>
    public static RunningProcess Start(bool needsDisplay, string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (needsDisplay)
        {
            AppProcess.UseTestDisplay(psi);
        }
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        var process = new Process { StartInfo = psi, EnableRaisingEvents = true };
        var running = new RunningProcess(process);
        process.OutputDataReceived += (_, e) => running.Received(e.Data, running.Output);
        process.ErrorDataReceived += (_, e) => running.Received(e.Data, running.Errors);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return running;
    }

    /// <summary>The first line (of either stream) that <paramref name="match"/> accepts, waiting at most <paramref name="limit"/>.</summary>
    public async Task<string> WaitForLineAsync(Func<string, bool> match, TimeSpan limit)
    {
        var found = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_lines)
        {
            if (_lines.FirstOrDefault(match) is { } line)
            {
                return line;
            }
            _waiters.Add((match, found));
        }
        var first = await Task.WhenAny(found.Task, _outputClosed.Task, Task.Delay(limit));
        if (first == found.Task)
        {
            return await found.Task;
        }
        throw new TimeoutException($"{(first == _outputClosed.Task ? "The process ended" : $"No such line within {limit.TotalSeconds} s")}. Output so far:\n{Text()}");
    }

    /// <summary>Sends a POSIX signal to the process, or to <paramref name="pid"/> (one of its children).</summary>
    public void Signal(int signal, int? pid = null)
    {
        int target = pid ?? _process.Id;
        if (Kill(target, signal) != 0)
        {
            throw new InvalidOperationException($"kill({target}, {signal}) failed: errno {Marshal.GetLastPInvokeError()}");
        }
    }

    /// <summary>The exit status, once the process has ended within <paramref name="limit"/> (and its output has been read).</summary>
    public async Task<int> WaitForExitAsync(TimeSpan limit)
    {
        using var cts = new CancellationTokenSource(limit);
        try
        {
            await _process.WaitForExitAsync(cts.Token);
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException($"The process did not end within {limit.TotalSeconds} s. Output so far:\n{Text()}");
        }
        return _process.ExitCode;
    }

    /// <summary>Both streams so far, for failure messages.</summary>
    public string Text()
    {
        lock (_lines)
        {
            return string.Join('\n', _lines);
        }
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }

    private void Received(string? line, List<string> stream)
    {
        lock (_lines)
        {
            if (line is null)
            {
                if (--_openStreams == 0)
                {
                    _outputClosed.TrySetResult();
                }
                return;
            }
            stream.Add(line);
            _lines.Add(line);
            for (int i = _waiters.Count - 1; i >= 0; i--)
            {
                if (_waiters[i].Match(line))
                {
                    _waiters[i].Found.TrySetResult(line);
                    _waiters.RemoveAt(i);
                }
            }
        }
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
