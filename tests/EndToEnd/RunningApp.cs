using System.Diagnostics;
using System.Globalization;
using System.Text;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.EndToEnd;

/// <summary>The game running as its own process, with its output watched line by line.</summary>
public sealed class RunningApp : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly object _gate = new();

    public RunningApp(IEnumerable<string> args, IReadOnlyDictionary<string, string?> environment)
        : this(AppProcess.StartInfo(args), environment)
    {
    }

    /// <summary>Any program, such as an unpacked release build; its output must be redirected.</summary>
    public RunningApp(ProcessStartInfo info, IReadOnlyDictionary<string, string?> environment)
    {
        foreach ((string name, string? value) in environment)
        {
            if (value is null)
            {
                info.Environment.Remove(name);
            }
            else
            {
                info.Environment[name] = value;
            }
        }

        _process = new Process { StartInfo = info };
        _process.OutputDataReceived += (_, e) => Append(e.Data);
        _process.ErrorDataReceived += (_, e) => Append(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int ProcessId => _process.Id;

    public string Output
    {
        get
        {
            lock (_gate)
            {
                return _output.ToString();
            }
        }
    }

    /// <summary>Waits until a line containing <paramref name="text"/> appears; false if the time runs out or the game ends first.</summary>
    public bool WaitForLine(string text, TimeSpan timeout)
    {
        DateTime deadline = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            // The whole buffer is searched, so a line printed before the call counts as well.
            while (!_output.ToString().Contains(text, StringComparison.Ordinal))
            {
                TimeSpan left = deadline - DateTime.UtcNow;
                // Output can still arrive after the process has ended, so the wait allows 200 ms
                // for another line before giving up. Monitor.Wait releases the gate meanwhile,
                // which lets Append in.
                if (left <= TimeSpan.Zero || (_process.HasExited && !Monitor.Wait(_gate, 200)))
                {
                    return _output.ToString().Contains(text, StringComparison.Ordinal);
                }

                // The cap of 500 ms lets the loop notice an exit that brings no further output,
                // long before a distant deadline.
                Monitor.Wait(_gate, left < TimeSpan.FromMilliseconds(500) ? left : TimeSpan.FromMilliseconds(500));
            }

            return true;
        }
    }

    /// <summary>Sends a signal by name (TERM, INT...) as the kill command does.</summary>
    public void Signal(string name)
    {
        using Process kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + name, ProcessId.ToString(CultureInfo.InvariantCulture) } })!;
        kill.WaitForExit();
        if (kill.ExitCode != 0)
        {
            throw new InvalidOperationException($"kill -{name} {ProcessId} failed with {kill.ExitCode}");
        }
    }

    /// <summary>Whether it ends within <paramref name="timeout"/>; left running if not.</summary>
    public bool ExitsWithin(TimeSpan timeout) => _process.WaitForExit(timeout);

    /// <summary>The exit code, or null if it had to be killed after <paramref name="timeout"/>.</summary>
    public int? WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            return null;
        }

        // The overload with a timeout may return before the redirected output is fully read; this
        // one waits for its end, so Output is complete afterwards.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        _process.Dispose();
    }

    private void Append(string? line)
    {
        // A null line marks the end of a stream, not an empty line.
        if (line is null)
        {
            return;
        }

        lock (_gate)
        {
            _output.AppendLine(line);
            Monitor.PulseAll(_gate);
        }
    }
}
